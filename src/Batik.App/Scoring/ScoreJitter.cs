namespace Batik.App.Scoring;

/// <summary>
/// The ±5 jitter added to the SSIM score, behind a setting, with the random source handed in so that tests
/// (and a player who wants repeatable scores) can fix it.
/// </summary>
public sealed class ScoreJitter(bool enabled, double range, Func<double> nextUnit)
{
    public const double DefaultRange = 5;

    public static ScoreJitter Default() => new(true, DefaultRange, Random.Shared.NextDouble);

    public static ScoreJitter None() => new(false, 0, () => 0.5);

    public bool Enabled { get; } = enabled;

    /// <summary>A value from −range to +range (both ends reachable through the source's 0..1 draw), or 0 when switched off.</summary>
    public double Next() => Enabled ? (nextUnit() * 2 - 1) * range : 0;
}
