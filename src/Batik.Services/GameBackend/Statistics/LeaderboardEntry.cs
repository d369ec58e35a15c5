namespace Batik.Services.GameBackend.Statistics;

/// <summary>One row of a leaderboard; Position is 0-based.</summary>
public sealed record LeaderboardEntry(string PlayFabId, string? DisplayName, long StatValue, int Position);
