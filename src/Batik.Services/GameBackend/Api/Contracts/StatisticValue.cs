namespace Batik.Services.GameBackend.Api.Contracts;

/// <summary>One of the player's statistics in GetPlayerStatistics.</summary>
public sealed record StatisticValue(string StatisticName, long Value, int Version);
