/*
 * Covers player statistics and the leaderboards built on them, through the same API calls a game
 * client makes. Quiz results go in through a server-side script, which writes HighScore and
 * BestTime, while a direct client write of those two names is refused. Tests register players on
 * the fixture inherited from BackendTest, submit results with Quiz, and read them back with Best
 * or the leaderboard calls. The fixture's hand-moved clock gives results distinct times where the
 * ranking depends on them.
 */
using System.Net;

namespace Batik.Services.Tests;

public sealed class StatisticsTests : BackendTest
{
    /// <summary>
    /// Returns the reply unchecked, because a refusal by the script shows in ScriptError and some
    /// callers expect one.
    /// </summary>
    private Task<ApiReply> Quiz(string ticket, long score, long bestTimeInt) =>
        B.Script(ticket, "SubmitQuizScore", new { score, bestTimeInt });

    /// <summary>
    /// Reads both statistics in one call. The lookup throws if either is missing, so this only
    /// suits a player with an accepted result.
    /// </summary>
    private async Task<(long Score, long Time)> Best(string ticket)
    {
        var stats = (await B.Client("GetPlayerStatistics", new { StatisticNames = new[] { "HighScore", "BestTime" } }, ticket)).EnsureOk()
            .Data.GetProperty("Statistics").EnumerateArray().ToDictionary(s => s.GetProperty("StatisticName").GetString()!, s => s.GetProperty("Value").GetInt64());
        return (stats["HighScore"], stats["BestTime"]);
    }

    [Fact]
    public async Task QuizKeepsTheBestScoreAndItsBestTime()
    {
        var (playerId, ticket) = await B.Register("sari@example.com");
        // 45.20 s, 38.75 s, 40.00 s and 10 s in hundredths of a second.
        foreach (var (score, hundredths) in new[] { (80L, 4520L), (80L, 3875L), (80L, 4000L), (60L, 1000L) })
            Assert.Null((await Quiz(ticket, score, hundredths)).EnsureOk().ScriptError);
        // 3875 replaces 4520 because the score is equal and the time shorter; 4000 is slower and
        // changes nothing. The 1000 came with a score of 60, so it must not be paired with the
        // best score of 80.
        Assert.Equal((80, 3875), await Best(ticket));

        var top = (await B.Client("GetLeaderboard", new { StatisticName = "HighScore", StartPosition = 0, MaxResultsCount = 50 }, ticket)).EnsureOk();
        // Four submissions still give one entry, since the board ranks players and not attempts.
        var entry = Assert.Single(top.Data.GetProperty("Leaderboard").EnumerateArray());
        Assert.Equal(playerId, entry.GetProperty("PlayFabId").GetString());
        Assert.Equal(80, entry.GetProperty("StatValue").GetInt64());
        // Positions count from zero.
        Assert.Equal(0, entry.GetProperty("Position").GetInt32());

        var time = (await B.Client("GetLeaderboardAroundPlayer", new { PlayFabId = playerId, StatisticName = "BestTime", MaxResultsCount = 1 }, ticket)).EnsureOk();
        Assert.Equal(3875, Assert.Single(time.Data.GetProperty("Leaderboard").EnumerateArray()).GetProperty("StatValue").GetInt64());
    }

    /// <summary>
    /// Each row breaks one limit and keeps the other value valid: scores just outside 0 to 100,
    /// then a time of zero and a negative one.
    /// </summary>
    [Theory]
    [InlineData(101, 1000)]
    [InlineData(-1, 1000)]
    [InlineData(50, 0)]
    [InlineData(50, -5)]
    public async Task QuizResultsOutOfRangeAreRefused(long score, long time)
    {
        var (_, ticket) = await B.Register("sari@example.com");
        Assert.Equal("CloudScriptAPIRequestError", (await Quiz(ticket, score, time)).ScriptError);
        var stats = (await B.Client("GetPlayerStatistics", new { }, ticket)).EnsureOk().Data.GetProperty("Statistics");
        // Neither statistic may exist afterwards, so a refused result leaves no half-written pair.
        Assert.Equal(0, stats.GetArrayLength());
    }

    /// <summary>
    /// The name is judged apart from the value: a name clients may not write gives Forbidden even
    /// with a plausible value, and so does the bare prefix with nothing after it. With an accepted
    /// name, 101 is a BadRequest and 87 goes through.
    /// </summary>
    [Theory]
    [InlineData("HighScore", 100, HttpStatusCode.Forbidden)]
    [InlineData("BestTime", 1, HttpStatusCode.Forbidden)]
    [InlineData("SomethingElse", 1, HttpStatusCode.Forbidden)]
    [InlineData("DISTSInspired_", 50, HttpStatusCode.Forbidden)]
    [InlineData("DISTSInspired_3", 101, HttpStatusCode.BadRequest)]
    [InlineData("DISTSInspired_3", 87, HttpStatusCode.OK)]
    public async Task ClientsWriteOnlyDrawingScoreStatistics(string name, long value, HttpStatusCode status)
    {
        var (_, ticket) = await B.Register("sari@example.com");
        var reply = await B.Client("UpdatePlayerStatistics", new { Statistics = new[] { new { StatisticName = name, Value = value } } }, ticket);
        Assert.Equal(status, reply.Status);
    }

    /// <summary>
    /// User data is separate from statistics, so a player may store keys called HighScore and
    /// BestTime there although the statistics of those names are closed to clients. The values are
    /// plain strings, and without a Permission they come back as Private.
    /// </summary>
    [Fact]
    public async Task QuizUserDataStaysWritableByThePlayer()
    {
        var (_, ticket) = await B.Register("sari@example.com");
        (await B.Client("UpdateUserData", new { Data = new Dictionary<string, string> { ["HighScore"] = "100", ["BestTime"] = "12.34" } }, ticket)).EnsureOk();
        var data = (await B.Client("GetUserData", new { }, ticket)).EnsureOk().Data.GetProperty("Data");
        Assert.Equal("100", data.GetProperty("HighScore").GetProperty("Value").GetString());
        Assert.Equal("Private", data.GetProperty("BestTime").GetProperty("Permission").GetString());
    }

    [Fact]
    public async Task LeaderboardRanksTiesByEarlierAchieverAndPagesStably()
    {
        var players = new List<(string Id, string Ticket)>();
        // The times fall from 3000 to 2996, so in each tie the later player is the faster one.
        // Ranking ties by BestTime instead of by who got there first would therefore give a
        // different order.
        for (int i = 0; i < 5; i++)
        {
            var p = await B.Register($"p{i}@example.com");
            players.Add(p);
            // p0 and p3 share 90 (p0 earlier), p1 and p4 share 70 (p1 earlier), p2 has 100.
            long score = new[] { 90L, 70L, 100L, 90L, 70L }[i];
            (await Quiz(p.Ticket, score, 3000 - i)).EnsureOk();
            // Without this step all results would carry the same time and the ties would have no
            // earlier achiever.
            B.Time.Advance(TimeSpan.FromSeconds(1));
        }
        string[] expected = [players[2].Id, players[0].Id, players[3].Id, players[1].Id, players[4].Id];

        async Task<List<string>> Page(int start, int max) =>
            (await B.Client("GetLeaderboard", new { StatisticName = "HighScore", StartPosition = start, MaxResultsCount = max }, players[0].Ticket)).EnsureOk()
            .Data.GetProperty("Leaderboard").EnumerateArray().Select(e => e.GetProperty("PlayFabId").GetString()!).ToList();

        Assert.Equal(expected, await Page(0, 50));
        // Start 2 with 2 results gives indexes 2 and 3, that is p3 and p1. The page boundary falls
        // between the tied p0 and p3, so an unstable order would repeat or skip a player.
        Assert.Equal(expected[2..4], await Page(2, 2));
        // A start beyond the last player is an empty page, not an error.
        Assert.Empty(await Page(10, 5));

        var around = (await B.Client("GetLeaderboardAroundPlayer", new { StatisticName = "HighScore", MaxResultsCount = 3 }, players[3].Ticket)).EnsureOk()
            .Data.GetProperty("Leaderboard").EnumerateArray().ToList();
        // p3 stands at index 2, so three results centred on it are indexes 1 to 3: p0, p3 and p1.
        Assert.Equal(expected[1..4], around.Select(e => e.GetProperty("PlayFabId").GetString()));
        Assert.Equal(2, around[1].GetProperty("Position").GetInt32());

        async Task<List<string>> Around(string ticket) =>
            (await B.Client("GetLeaderboardAroundPlayer", new { StatisticName = "HighScore", MaxResultsCount = 3 }, ticket)).EnsureOk()
            .Data.GetProperty("Leaderboard").EnumerateArray().Select(e => e.GetProperty("PlayFabId").GetString()!).ToList();
        // At the top no one stands above p2, so the window starts at 0 and still holds three
        // players.
        Assert.Equal(expected[0..3], await Around(players[2].Ticket));
        // At the bottom the window starts one above p4 and is cut at the end: two players, not
        // three.
        Assert.Equal(expected[3..5], await Around(players[4].Ticket));

        // Asking for too many results is refused outright, not shortened to the limit.
        Assert.Equal("InvalidParams", (await B.Client("GetLeaderboard", new { StatisticName = "HighScore", MaxResultsCount = 101 }, players[0].Ticket)).Error);
    }
}
