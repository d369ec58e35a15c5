/*
 * Covers the key and value data a player stores: who may read it, how its version moves, and which
 * updates are refused. Tests register one or two players on the inherited fixture, write with
 * UpdateUserData and read back with GetUserData under either ticket. Refusals are followed by a
 * read or a further write, because an update must apply as a whole or not at all.
 */
using System.Net;

namespace Batik.Services.Tests;

public sealed class UserDataTests : BackendTest
{
    [Fact]
    public async Task PlayersSeeOnlyPublicValuesOfOthersAndRemovalsBumpTheVersion()
    {
        var (sari, ticket) = await B.Register("sari@example.com");
        var (_, other) = await B.Register("budi@example.com");
        long v1 = (await B.Client("UpdateUserData", new { Data = new Dictionary<string, string> { ["score_a"] = "91.50", ["star_a"] = "5" } }, ticket))
            .EnsureOk().Data.GetProperty("DataVersion").GetInt64();
        (await B.Client("UpdateUserData", new { Data = new Dictionary<string, string> { ["played_a"] = "true" }, Permission = "Public" }, ticket)).EnsureOk();

        // Read with the second player's ticket: the first two keys were written without a
        // Permission and stay hidden without an error.
        var seen = (await B.Client("GetUserData", new { PlayFabId = sari }, other)).EnsureOk().Data.GetProperty("Data");
        Assert.Equal(["played_a"], seen.EnumerateObject().Select(p => p.Name));

        long v3 = (await B.Client("UpdateUserData", new { KeysToRemove = new[] { "star_a" } }, ticket)).EnsureOk().Data.GetProperty("DataVersion").GetInt64();
        Assert.True(v3 > v1);
        // Asking for a removed key is no failure; it is just absent from the reply.
        var own = (await B.Client("GetUserData", new { Keys = new[] { "score_a", "star_a" } }, ticket)).EnsureOk().Data;
        Assert.Equal(["score_a"], own.GetProperty("Data").EnumerateObject().Select(p => p.Name));
        // The version returned by the removal is the one a later read reports, so a client can
        // compare the two.
        Assert.Equal(v3, own.GetProperty("DataVersion").GetInt64());
    }

    [Fact]
    public async Task ARefusedKeyLeavesTheWholeUpdateUnapplied()
    {
        var (_, ticket) = await B.Register("sari@example.com");
        // The first key would be accepted alone; the second is refused and must take the first
        // down with it.
        var reply = await B.Client("UpdateUserData", new { Data = new Dictionary<string, string> { ["score_a"] = "1", ["Role"] = "Administrator" } }, ticket);
        Assert.Equal(HttpStatusCode.Forbidden, reply.Status);
        var data = (await B.Client("GetUserData", new { }, ticket)).EnsureOk().Data.GetProperty("Data");
        Assert.False(data.TryGetProperty("score_a", out _));

        // Eleven harmless keys, so only their number can be the reason for the refusal.
        var tooMany = Enumerable.Range(0, 11).ToDictionary(i => "k" + i, i => "v");
        Assert.Equal("InvalidParams", (await B.Client("UpdateUserData", new { Data = tooMany }, ticket)).Error);
    }

    [Fact]
    public async Task APlayerKeepsAtMostAMebibyteOfUserDataAndIsToldWhy()
    {
        var (sari, ticket) = await B.Register("sari@example.com");
        var (_, other) = await B.Register("budi@example.com");
        // Each value is 262128 bytes, so four make 1048512, which is 64 below the limit of 1048576
        // and leaves room for the short key names. A fifth would bring the values to 1310640.
        string quarter = new('x', 256 * 1024 - 16);
        for (int i = 0; i < 4; i++)
            (await B.Client("UpdateUserData", new { Data = new Dictionary<string, string> { ["big" + i] = quarter }, Permission = "Public" }, ticket)).EnsureOk();

        var refused = await B.Client("UpdateUserData", new { Data = new Dictionary<string, string> { ["big4"] = quarter } }, ticket);
        Assert.Equal("InvalidParams", refused.Error);
        Assert.Contains("at most 1048576 bytes of user data", refused.Body.GetProperty("errorMessage").GetString());
        // The refused write left nothing behind, and others read what is there.
        var seen = (await B.Client("GetUserData", new { PlayFabId = sari }, other)).EnsureOk().Data.GetProperty("Data");
        // The third, unlisted kind of failure would be an earlier value lost to the refused write;
        // all four are still readable.
        Assert.Equal(4, seen.EnumerateObject().Count());
        (await B.Client("UpdateUserData", new { KeysToRemove = new[] { "big0" }, Data = new Dictionary<string, string> { ["big4"] = quarter } }, ticket)).EnsureOk();
    }
}
