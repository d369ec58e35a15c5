/*
 * Carries the rows of both leaderboard calls, which the client unwraps.
 */
namespace Batik.App.Backend.Models;

public sealed class GetLeaderboardResult
{
    public List<PlayerLeaderboardEntry> Leaderboard { get; set; } = new();
}
