/*
 * Runs the same backend twice against one database and checks that neither instance relies on
 * state the other cannot see. Every test sends related calls to both fixtures, often in parallel,
 * and expects the outcome a single instance would give: no lost writes, one secret, one account
 * per address and one shared count of attempts. `InitializeAsync` starts both fixtures before each
 * test and `DisposeAsync` stops them afterwards. Without PostgreSQL only the first is started and
 * each test skips itself in its first line.
 */
using System.Text.Json;
using Batik.Testing;

namespace Batik.Services.Tests;

/// <summary>
/// Two instances on one PostgreSQL database, as behind a load balancer: whatever one writes, the other
/// serves. Runs only when the tests are given a PostgreSQL server (SQLite is one instance per folder).
/// </summary>
public sealed class SharedDatabaseTests : IAsyncLifetime
{
    /// <summary>
    /// The second fixture is built from this one, so this one has to exist first.
    /// </summary>
    private readonly BackendFixture _a = new();
    /// <summary>
    /// Stays null without PostgreSQL. Tests may use it only after their `Skip.IfNot` line.
    /// </summary>
    private BackendFixture _b = null!;

    // Both start at once on an empty database: migrations and secrets must still be made exactly once.
    public async Task InitializeAsync()
    {
        // xUnit runs this for skipped tests too, because the skip is only decided inside the test
        // body.
        if (!TestDatabase.OnPostgres)
        {
            await _a.InitializeAsync();
            return;
        }
        _b = new BackendFixture(_a);
        await Task.WhenAll(_a.InitializeAsync(), _b.InitializeAsync());
    }

    public async Task DisposeAsync()
    {
        // The second fixture goes first, since it was built from the first. The null check covers
        // runs where it was never created.
        if (_b is not null) await _b.DisposeAsync();
        await _a.DisposeAsync();
    }

    [SkippableFact]
    public async Task AccountsTicketsAndLeaderboardsAreTheSameOnEitherInstance()
    {
        Skip.IfNot(TestDatabase.OnPostgres, "needs " + TestDatabase.Variable);
        var (playerId, _) = await _a.Register("sari@example.com");
        var login = (await _b.Login("sari@example.com", "secret-pass")).EnsureOk();
        string ticketFromB = login.Data.GetProperty("SessionTicket").GetString()!;
        // The ticket was issued by the second instance and is used on the first, so tickets cannot
        // live in one instance's memory.
        var info = (await _a.Client("GetAccountInfo", new { }, ticketFromB)).EnsureOk();
        Assert.Equal(playerId, info.Data.GetProperty("AccountInfo").GetProperty("PlayFabId").GetString());

        (await _a.Client("UpdatePlayerStatistics", new { Statistics = new[] { new { StatisticName = "DISTSInspired_3", Value = 87 } } }, ticketFromB)).EnsureOk();
        var boards = await Task.WhenAll(new[] { _a, _b }.Select(async backend =>
            (await backend.Client("GetLeaderboard", new { StatisticName = "DISTSInspired_3", StartPosition = 0, MaxResultsCount = 10 }, ticketFromB))
                .EnsureOk().Data.GetProperty("Leaderboard").GetRawText()));
        // Comparing raw text also fixes the order of the entries and their fields, not just the
        // set of players.
        Assert.Equal(boards[0], boards[1]);
        Assert.Contains(playerId, boards[0]);
    }

    [SkippableFact]
    public async Task ParallelMotifAddsSpreadOverBothInstancesAreAllKept()
    {
        Skip.IfNot(TestDatabase.OnPostgres, "needs " + TestDatabase.Variable);
        var (_, ticket) = await _a.Register("artist@example.com");
        Assert.Equal(0, await _a.Operator("grant-role", "artist@example.com", "Batik Artist"));
        // Signs in on the other instance after the grant, so both the account and the role have to
        // come from the database.
        ticket = (await _b.Login("artist@example.com", "secret-pass")).EnsureOk().Data.GetProperty("SessionTicket").GetString()!;
        // Even numbers go to the first instance and odd ones to the second, ten each, all at once.
        // Every motif has its own id, so none may replace another; if two calls read the same
        // catalogue and both wrote it back, one motif would be lost and the count would fall below
        // 20.
        var replies = await Task.WhenAll(Enumerable.Range(0, 20).Select(i => (i % 2 == 0 ? _a : _b).Script(ticket, "AddMotifToTitleData", new
        {
            batikId = Guid.NewGuid().ToString(), nama = "Parang " + i, deskripsi = "Motif lereng", imageUrl = "motifs/x.jpg",
        })));
        Assert.All(replies, r => Assert.Null(r.EnsureOk().ScriptError));
        Assert.Equal(20, (await _a.Catalogue(ticket)).GetArrayLength());
        Assert.Equal(20, (await _b.Catalogue(ticket)).GetArrayLength());
    }

    [SkippableFact]
    public async Task ConcurrentStartsAgreeOnOneServerSecret()
    {
        Skip.IfNot(TestDatabase.OnPostgres, "needs " + TestDatabase.Variable);
        // Both instances started together on an empty database. If each had kept a secret of its
        // own, a caller holding one would be refused by the other.
        Assert.Equal(_a.SecretKey(), _b.SecretKey());
        var (_, ticket) = await _a.Register("player@example.com");
        var reply = (await _b.Server("AuthenticateSessionTicket", new { SessionTicket = ticket }, _a.SecretKey())).EnsureOk();
        Assert.Equal("player", reply.Data.GetProperty("UserInfo").GetProperty("Username").GetString());
    }

    [SkippableFact]
    public async Task ParallelQuizResultsAndRegistrationsOnBothInstancesKeepTheirRules()
    {
        Skip.IfNot(TestDatabase.OnPostgres, "needs " + TestDatabase.Variable);
        // Expected outcome: the best score is 100, reached in 5000, 4100, 4300 and 6100, so the
        // best time is 4100. The shorter times 900 and 100 belong to scores of 60 and 40 and must
        // not count.
        var (_, ticket) = await _a.Register("sari@example.com");
        // The best score and, among its results, the shortest time must win whichever instance saw which.
        var results = new[] { (80L, 4520L), (100L, 5000L), (60L, 900L), (100L, 4100L), (100L, 4300L), (80L, 3000L), (40L, 100L), (100L, 6100L) };
        var replies = await Task.WhenAll(results.Select((r, i) => (i % 2 == 0 ? _a : _b).Script(ticket, "SubmitQuizScore",
            new { score = r.Item1, bestTimeInt = r.Item2 })));
        Assert.All(replies, r => Assert.Null(r.EnsureOk().ScriptError));
        var stats = (await _b.Client("GetPlayerStatistics", new { StatisticNames = new[] { "HighScore", "BestTime" } }, ticket)).EnsureOk()
            .Data.GetProperty("Statistics").EnumerateArray().ToDictionary(s => s.GetProperty("StatisticName").GetString()!, s => s.GetProperty("Value").GetInt64());
        // Score and time are compared as a pair, because the time only has meaning for results
        // with that score.
        Assert.Equal((100L, 4100L), (stats["HighScore"], stats["BestTime"]));

        // Numbers 0 and 3 use the capitalised address and land on different instances, so each
        // instance sees both spellings. The usernames all differ, which leaves the address as the
        // only clash, and exactly one registration may succeed.
        var registrations = await Task.WhenAll(Enumerable.Range(0, 6).Select(i => (i % 2 == 0 ? _a : _b).Client("RegisterPlayFabUser",
            new { Email = i % 3 == 0 ? "Budi@Example.com" : "budi@example.com", Password = "secret-pass", Username = "budi" + i, TitleId = BackendFixture.TitleId })));
        Assert.Single(registrations, r => r.Ok);
        Assert.All(registrations.Where(r => !r.Ok), r => Assert.Equal("EmailAddressNotAvailable", r.Error));
    }

    [SkippableFact]
    public async Task FailedSignInsSpreadOverBothInstancesBlockAtTheCountOfOne()
    {
        Skip.IfNot(TestDatabase.OnPostgres, "needs " + TestDatabase.Variable);
        await _a.Register("sari@example.com");
        // The five failures split into three on the first instance and two on the second. Separate
        // counts would stay below five on both, so the block that follows proves a common count.
        for (int i = 0; i < 5; i++) Assert.Equal("InvalidUsernameOrPassword", (await On(i).Login("sari@example.com", "guess-" + i)).Error);
        // Even the correct password is refused now, on either instance.
        Assert.All(await Task.WhenAll(_a.Login("sari@example.com", "secret-pass"), _b.Login("sari@example.com", "secret-pass")),
            r => Assert.Equal("TooManyRequests", r.Error));

        // Tries a random id without permission to create an account, so each call fails as an
        // unknown account and counts as a guess.
        Task<ApiReply> Guess(BackendFixture on) =>
            on.Client("LoginWithCustomID", new { CustomId = Guid.NewGuid().ToString(), CreateAccount = false, TitleId = BackendFixture.TitleId });
        for (int i = 0; i < 5; i++) Assert.Equal("AccountNotFound", (await Guess(On(i))).Error);
        // After five misses the answer changes from `AccountNotFound` to `TooManyRequests`. The
        // final call shows that the block covers guessing only: a sign-in that may create its
        // account still works.
        Assert.Equal("TooManyRequests", (await Guess(_a)).Error);
        Assert.Equal("TooManyRequests", (await Guess(_b)).Error);
        (await _b.Client("LoginWithCustomID", new { CustomId = Guid.NewGuid().ToString(), CreateAccount = true, TitleId = BackendFixture.TitleId })).EnsureOk();
    }

    [SkippableFact]
    public async Task ParallelGuessesAndRegistrationsSpreadOverBothInstancesGetTheBudgetOfOne()
    {
        Skip.IfNot(TestDatabase.OnPostgres, "needs " + TestDatabase.Variable);
        await _a.Register("budi@example.com");
        // All 20 guesses start together, so checking the count first and raising it later would
        // let too many through. Exactly five may reach the password check, and the other 15 must
        // be turned away.
        var guesses = await Task.WhenAll(Enumerable.Range(0, 20).Select(i => On(i).Login("budi@example.com", "guess-" + i)));
        Assert.Equal(5, guesses.Count(r => r.Error == "InvalidUsernameOrPassword"));
        Assert.All(guesses.Where(r => r.Error != "InvalidUsernameOrPassword"), r => Assert.Equal("TooManyRequests", r.Error));

        // 20 registrations per address: budi's was the first.
        await Task.WhenAll(Enumerable.Range(1, 19).Select(i => On(i).Register($"user{i}@example.com")));
        foreach (var on in new[] { _a, _b })
        {
            // Neither the address nor the username has been used before, so the only reason left
            // for a refusal is the spent budget. Both instances must report it.
            var refused = await on.Client("RegisterPlayFabUser", new { Email = "one-more@example.com", Password = "secret-pass", Username = "onemore", TitleId = BackendFixture.TitleId });
            Assert.Equal(System.Net.HttpStatusCode.TooManyRequests, refused.Status);
        }
    }

    /// <summary>
    /// Picks the instance by parity, so consecutive numbers alternate between the two.
    /// </summary>
    private BackendFixture On(int i) => i % 2 == 0 ? _a : _b;
}
