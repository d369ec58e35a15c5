/*
 * Carries one statistic's new value; omitted numbers are null, not 0.
 */
namespace Batik.Services.GameBackend.Api.Contracts;

public sealed class StatisticUpdate
{
    public string? StatisticName { get; init; }
    public long? Value { get; init; }
    public long? Version { get; init; }
}
