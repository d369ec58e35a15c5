using Batik.App.Backend.Models;

namespace Batik.App.Leaderboard;

/// <summary>A "HighScore" entry paired with the same player's best time in seconds (0 when none is recorded).</summary>
public readonly record struct RankedPlayer(PlayerLeaderboardEntry Entry, float BestTime)
{
    public bool HasTime => BestTime > 0;
}
