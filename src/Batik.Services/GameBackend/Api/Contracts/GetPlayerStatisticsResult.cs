/*
 * Wraps the list of statistics under one property of the answer.
 */
namespace Batik.Services.GameBackend.Api.Contracts;

public sealed record GetPlayerStatisticsResult(IReadOnlyList<StatisticValue> Statistics);
