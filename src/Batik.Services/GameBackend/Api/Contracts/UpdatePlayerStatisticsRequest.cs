/*
 * Carries the statistic changes of one request; the list is null when omitted.
 */
namespace Batik.Services.GameBackend.Api.Contracts;

public sealed class UpdatePlayerStatisticsRequest
{
    public List<StatisticUpdate>? Statistics { get; init; }
}
