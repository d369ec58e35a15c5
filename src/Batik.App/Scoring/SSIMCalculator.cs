using System.Globalization;
using Batik.Engine;
using Batik.Engine.Core;
using Batik.Engine.Imaging;

namespace Batik.App.Scoring;

/// <summary>
/// A structural-similarity score from 50 to 100 of two pictures. A picture that is missing, or a comparison
/// that gives no number, is reported as a failure (null and <see cref="LastError"/>), never as a made-up score.
/// </summary>
public sealed class SSIMCalculator : Component
{
    public Picture? referenceTexture;
    public Picture? userTexture;

    /// <summary>The ±5 jitter of the final score; tests hand in a fixed source.</summary>
    public ScoreJitter jitter = ScoreJitter.Default();

    public string LastError { get; private set; } = "";

    public float? CalculateSSIM()
    {
        LastError = "";
        if (referenceTexture is null || userTexture is null) return Fail("SSIMCalculator: Texture null — no score.");
        double? raw;
        try { raw = SsimScore.Raw(referenceTexture, userTexture); }
        catch (Exception e) when (e is ArgumentException or IndexOutOfRangeException) { return Fail("SSIMCalculator: Exception during calculation: " + e.Message); }
        if (raw is null) return Fail("SSIMCalculator: No samples could be processed, or the result is not a number — no score.");
        double baseScore = SsimScore.BaseScore(raw.Value);
        double final = SsimScore.Final(baseScore, jitter.Next());
        Log.Info(string.Format(CultureInfo.InvariantCulture, "SSIMCalculator: Raw SSIM={0:F4}, Base score={1:F1}, Final score={2:F1}", raw.Value, baseScore, final));
        return (float)final;
    }

    private float? Fail(string message)
    {
        LastError = message;
        Log.Error(message);
        return null;
    }
}
