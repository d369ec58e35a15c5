/*
 * Receives the GetPlayerStatistics answer; an omitted list stays empty, not null.
 */
namespace Batik.App.Backend.Models;

public sealed class GetPlayerStatisticsResult
{
    public List<StatisticValue> Statistics { get; set; } = new();
}
