namespace Batik.App.Leaderboard;

/// <summary>
/// The leaderboard's order: higher score first; among equal scores the shorter best time first, and players
/// with no recorded time after every timed one. Full ties keep the backend's order (the earlier achiever first).
/// </summary>
public static class LeaderboardOrder
{
    public static List<RankedPlayer> Sort(IEnumerable<RankedPlayer> players) =>
        players
            .OrderByDescending(p => p.Entry.StatValue)
            .ThenBy(p => p.HasTime ? 0 : 1)
            .ThenBy(p => p.HasTime ? p.BestTime : 0f)
            .ToList();
}
