using Batik.Services.GameBackend.Statistics;

namespace Batik.Services.GameBackend.Api.Contracts;

/// <summary>Answer of both leaderboard reads.</summary>
public sealed record GetLeaderboardResult(IReadOnlyList<LeaderboardEntry> Leaderboard, int Version);
