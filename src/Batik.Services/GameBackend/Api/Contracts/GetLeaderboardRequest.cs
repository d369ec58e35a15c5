/*
 * Selects a leaderboard range; an omitted StartPosition reads as 0, an omitted count as null.
 */
namespace Batik.Services.GameBackend.Api.Contracts;

public sealed class GetLeaderboardRequest
{
    public string? StatisticName { get; init; }
    public int StartPosition { get; init; }
    public int? MaxResultsCount { get; init; }
}
