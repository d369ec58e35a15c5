/*
 * Carries statistic names; an omitted list arrives as null, not empty.
 */
namespace Batik.Services.GameBackend.Api.Contracts;

public sealed class GetPlayerStatisticsRequest
{
    public List<string>? StatisticNames { get; init; }
}
