/*
 * Exposes four statistics operations to signed-in players: one write and three reads. Each handler
 * checks its request first, throws an ApiErrors exception on bad input, and only then calls
 * StatisticsStore, which does the database work and the ranking. StatisticRules decides which
 * names are valid and which a client may write. The handlers keep no state of their own; the
 * player's identity comes from the ApiCall.
 */
using Batik.Services.GameBackend.Accounts;
using Batik.Services.GameBackend.Api;
using Batik.Services.GameBackend.Api.Contracts;
using Microsoft.AspNetCore.Routing;

namespace Batik.Services.GameBackend.Statistics;

/// <summary>Statistics writes (client-writable ones only) and leaderboard reads.</summary>
public static class StatisticsOperations
{
    public const int MaxLeaderboardResults = 100, DefaultLeaderboardResults = 10, MaxStatisticsPerUpdate = 10;

    public static void Map(IEndpointRouteBuilder client)
    {
        client.MapOperation<UpdatePlayerStatisticsRequest>("UpdatePlayerStatistics", ApiEndpoint.Caller.Player, UpdatePlayerStatistics);
        client.MapOperation<GetPlayerStatisticsRequest>("GetPlayerStatistics", ApiEndpoint.Caller.Player, GetPlayerStatistics);
        client.MapOperation<GetLeaderboardRequest>("GetLeaderboard", ApiEndpoint.Caller.Player, GetLeaderboard);
        client.MapOperation<GetLeaderboardAroundPlayerRequest>("GetLeaderboardAroundPlayer", ApiEndpoint.Caller.Player, GetLeaderboardAroundPlayer);
    }

    private static async Task<object> UpdatePlayerStatistics(ApiCall call, UpdatePlayerStatisticsRequest request)
    {
        // A missing list is treated as an empty one, so both end in the same error below.
        var updates = request.Statistics ?? [];
        if (updates.Count == 0 || updates.Count > MaxStatisticsPerUpdate)
            throw ApiErrors.InvalidParams($"Statistics must hold 1 to {MaxStatisticsPerUpdate} entries", "Statistics");
        // Keyed by exact name, so a name sent twice is written once with its last value: 40 then
        // 70 stores 70. The entry limit above still counts both.
        var values = new Dictionary<string, long>(StringComparer.Ordinal);
        foreach (var update in updates)
        {
            if (update is null || !StatisticRules.IsValidName(update.StatisticName)) throw ApiErrors.InvalidParams("StatisticName is required", "Statistics");
            // Quiz results reach HighScore/BestTime only through SubmitQuizScore, which checks them.
            if (!StatisticRules.IsClientWritable(update.StatisticName!)) throw ApiErrors.StatisticNotWritable(update.StatisticName!);
            // The pattern also rejects null, which is why Value.Value below cannot throw.
            if (update.Value is not (>= 0 and <= 100)) throw ApiErrors.InvalidParams("Value must be an integer from 0 to 100", "Statistics");
            values[update.StatisticName!] = update.Value.Value;
        }
        // Reached only when every entry has passed, so one bad entry rejects the whole request and
        // nothing is written.
        await call.Service<StatisticsStore>().UpdateAsync(call.Player.PlayFabId, values).ConfigureAwait(false);
        return EmptyResult.Instance;
    }

    private static Task<object> GetPlayerStatistics(ApiCall call, GetPlayerStatisticsRequest request)
    {
        // Null or empty StatisticNames returns all of the player's statistics; names the player
        // has no value for are left out of the answer, not reported as errors.
        var stats = call.Service<StatisticsStore>().Get(call.Player.PlayFabId, request.StatisticNames);
        return Task.FromResult<object>(new GetPlayerStatisticsResult(stats.Select(s => new StatisticValue(s.Name, s.Value, 0)).ToList()));
    }

    private static Task<object> GetLeaderboard(ApiCall call, GetLeaderboardRequest request)
    {
        string name = RequireName(request.StatisticName);
        if (request.StartPosition < 0) throw ApiErrors.InvalidParams("StartPosition must not be negative", "StartPosition");
        // StartPosition counts from 0, so 0 begins with the leader; a start past the end gives an
        // empty list, not an error.
        var entries = call.Service<StatisticsStore>().Leaderboard(name, request.StartPosition, MaxResults(request.MaxResultsCount));
        return Task.FromResult<object>(new GetLeaderboardResult(entries, 0));
    }

    private static Task<object> GetLeaderboardAroundPlayer(ApiCall call, GetLeaderboardAroundPlayerRequest request)
    {
        string name = RequireName(request.StatisticName);
        // Without a PlayFabId the caller is the centre of the page, and the account lookup below
        // is skipped.
        string playerId = string.IsNullOrEmpty(request.PlayFabId) ? call.Player.PlayFabId : request.PlayFabId;
        // A player without the statistic is placed after everyone ranked; one that does not exist is an error.
        if (playerId != call.Player.PlayFabId && call.Service<AccountStore>().Get(playerId) is null) throw ApiErrors.AccountNotFound();
        var entries = call.Service<StatisticsStore>().AroundPlayer(name, playerId, MaxResults(request.MaxResultsCount));
        return Task.FromResult<object>(new GetLeaderboardResult(entries, 0));
    }

    private static string RequireName(string? name) =>
        StatisticRules.IsValidName(name) ? name! : throw ApiErrors.InvalidParams("StatisticName is required", "StatisticName");

    /// <summary>
    /// Out-of-range counts are refused, not clamped: null gives 10, 1 to 100 are taken as sent, and
    /// 0 or 101 throw. The store relies on this, as its page arithmetic expects at least 1.
    /// </summary>
    private static int MaxResults(int? requested) => requested switch
    {
        null => DefaultLeaderboardResults,
        >= 1 and <= MaxLeaderboardResults => requested.Value,
        _ => throw ApiErrors.InvalidParams($"MaxResultsCount must be 1 to {MaxLeaderboardResults}", "MaxResultsCount"),
    };
}
