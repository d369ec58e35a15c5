/*
 * Carries a statistic's name, with player id and result count both optional.
 */
namespace Batik.Services.GameBackend.Api.Contracts;

public sealed class GetLeaderboardAroundPlayerRequest
{
    public string? PlayFabId { get; init; }
    public string? StatisticName { get; init; }
    public int? MaxResultsCount { get; init; }
}
