namespace Batik.Services.GameBackend.Statistics;

/// <summary>Which statistics exist for whom, and how each one ranks.</summary>
public static class StatisticRules
{
    public const string HighScore = "HighScore", BestTime = "BestTime", ClientPrefix = "DISTSInspired_";
    public const int MaxNameLength = 100;

    /// <summary>The only statistics a game client may write itself: per-content drawing scores 0 to 100.</summary>
    public static bool IsClientWritable(string name) =>
        name.Length > ClientPrefix.Length && name.Length <= MaxNameLength &&
        name.StartsWith(ClientPrefix, StringComparison.Ordinal) && !name.Any(char.IsControl);

    /// <summary>A shorter time is better; every other statistic ranks higher values first.</summary>
    public static bool RanksAscending(string name) => name == BestTime;

    public static bool IsValidName(string? name) => !string.IsNullOrEmpty(name) && name.Length <= MaxNameLength && !name.Any(char.IsControl);
}
