/*
 * Pairs a statistic's name with its integer value, as GetPlayerStatistics returns it.
 */
namespace Batik.App.Backend.Models;

public sealed class StatisticValue
{
    public string StatisticName { get; set; } = "";
    public int Value { get; set; }
    public long Version { get; set; }
}
