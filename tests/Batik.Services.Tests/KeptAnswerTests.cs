/*
 * Checks that answers held in memory are dropped as soon as the database changes, whether the
 * change comes from a request, another connection or another process. The HTTP cases repeat ticket
 * checks and user-data reads, change something, then read again without any delay. The last two
 * cases go below HTTP and use `ServicesDatabase.ReadStamped` directly: one follows the stamp
 * across a commit, the other checks the connection after a failed read. With a shared database no
 * stamp is given, and the stamp test takes a separate branch for that.
 */
using System.Diagnostics;
using Batik.Services.Hosting;

namespace Batik.Services.Tests;

/// <summary>
/// Ticket checks and user-data reads are answered from memory while nothing was committed since. Each case first
/// asks the same thing twice, so the answer is held, then changes the database and asks again at once.
/// </summary>
public sealed class KeptAnswerTests : BackendTest
{
    /// <summary>
    /// Goes through the server-side ticket check, which needs the secret key. The order of the
    /// roles is kept, and callers compare it.
    /// </summary>
    private async Task<string[]> Roles(string ticket) =>
        (await B.Server("AuthenticateSessionTicket", new { SessionTicket = ticket }, B.SecretKey())).EnsureOk().Data
            .GetProperty("Roles").EnumerateArray().Select(r => r.GetString()!).ToArray();

    /// <summary>
    /// Returns null when the player has no such key, while a failed request still fails the test
    /// through `EnsureOk`.
    /// </summary>
    private async Task<string?> Stored(string ticket, string key) =>
        (await B.Client("GetUserData", new { }, ticket)).EnsureOk().Data.GetProperty("Data")
            .TryGetProperty(key, out var value) ? value.GetProperty("Value").GetString() : null;

    /// <summary>
    /// Hands back the reply unchecked, so a caller can expect either success or a refusal.
    /// </summary>
    private Task<ApiReply> WriteRole(string ticket, string role) =>
        B.Client("UpdateUserData", new { Data = new Dictionary<string, string> { ["Role"] = role } }, ticket);

    /// <summary>
    /// Asks both kinds of question three times in turn, so later rounds can be answered from
    /// memory. A change made without this step would prove nothing about held answers.
    /// </summary>
    private async Task Warm(string ticket)
    {
        for (int i = 0; i < 3; i++)
        {
            await Roles(ticket);
            await Stored(ticket, "Role");
        }
    }

    [Fact]
    public async Task GrantAndRevokeByTheOperatorCommandInAnotherProcessCountAtOnce()
    {
        var (_, ticket) = await B.Register("sari@example.com");
        (await WriteRole(ticket, "User")).EnsureOk();
        await Warm(ticket);
        Assert.Equal(["User"], await Roles(ticket));

        // The commit happens in a different process, so the running host gets no call that could
        // tell it to forget its answers. It has to notice the change through the database.
        await OperatorProcess("grant-role", "sari@example.com", "Administrator");
        Assert.Equal(["User", "Administrator"], await Roles(ticket));
        Assert.Equal("Administrator", await Stored(ticket, "Role"));
        // Warmed again so that the revocation below also meets held answers, this time ones that
        // contain the granted role.
        await Warm(ticket);

        await OperatorProcess("revoke-role", "sari@example.com", "Administrator");
        // The refused write must leave nothing behind: the stored role read two lines below is
        // "User", not the value sent here.
        Assert.Equal("NotAuthorized", (await WriteRole(ticket, "Administrator")).Error);
        Assert.Equal(["User"], await Roles(ticket));
        Assert.Equal("User", await Stored(ticket, "Role"));
    }

    [Fact]
    public async Task LogoutEndsThatTicketAtOnceAndLeavesTheOthers()
    {
        var (_, first) = await B.Register("sari@example.com");
        string second = (await B.Login("sari@example.com", "secret-pass")).EnsureOk().Data.GetProperty("SessionTicket").GetString()!;
        await Warm(first);
        // Both tickets are warmed, since the logout must end the first without disturbing the
        // second ticket of the same account.
        await Warm(second);

        (await B.Client("RevokeSessionTicket", new { }, first)).EnsureOk();
        // The two sides report a dead ticket differently: a client call gets `NotAuthenticated`,
        // the server-side check gets `InvalidSessionTicket`.
        Assert.Equal("NotAuthenticated", (await B.Client("GetUserData", new { }, first)).Error);
        Assert.Equal("InvalidSessionTicket", (await B.Server("AuthenticateSessionTicket", new { SessionTicket = first }, B.SecretKey())).Error);
        Assert.Equal(["User"], await Roles(second));
    }

    [Fact]
    public async Task EveryWriteIsReadBackAtOnceByItsOwnerAndOthers()
    {
        var (ownerId, owner) = await B.Register("sari@example.com");
        var (_, other) = await B.Register("budi@example.com");
        // Four writes, v0 to v3, with the permission alternating: v0 and v2 are public, v1 and v3
        // private. Each round thus changes both the value and who may see it.
        for (int n = 0; n < 4; n++)
        {
            string value = "v" + n.ToString(System.Globalization.CultureInfo.InvariantCulture);
            var wrote = (await B.Client("UpdateUserData", new { Data = new Dictionary<string, string> { ["score"] = value }, Permission = n % 2 == 0 ? "Public" : "Private" }, owner)).EnsureOk();
            long version = wrote.Data.GetProperty("DataVersion").GetInt64();
            // The first pass follows the write directly; the second repeats the same questions,
            // when the answers may come from memory.
            for (int read = 0; read < 2; read++)
            {
                var own = (await B.Client("GetUserData", new { }, owner)).EnsureOk().Data;
                Assert.Equal(value, own.GetProperty("Data").GetProperty("score").GetProperty("Value").GetString());
                Assert.Equal(version, own.GetProperty("DataVersion").GetInt64());
                // A read limited to certain keys is a different question from a full read, so it
                // is checked separately for stale values.
                var picked = (await B.Client("GetUserData", new { Keys = new[] { "score" } }, owner)).EnsureOk().Data.GetProperty("Data");
                Assert.Equal(value, picked.GetProperty("score").GetProperty("Value").GetString());
                var seen = (await B.Client("GetUserData", new { PlayFabId = ownerId }, other)).EnsureOk().Data.GetProperty("Data");
                // For odd n the other player must not see the key at all. An answer held from the
                // public round before would show up here.
                Assert.Equal(n % 2 == 0 ? value : null, seen.TryGetProperty("score", out var shown) ? shown.GetProperty("Value").GetString() : null);
            }
        }
    }

    [Fact]
    public void ReadStampHoldsUntilAnyConnectionCommits()
    {
        if (B.Database.ConnectionString is { } shared)
        {
            // Other instances commit unseen there, so nothing is ever kept.
            using var db = new ServicesDatabase(B.DataDir, shared);
            Assert.Null(StampOf(db));
            return;
        }
        // A database in its own subfolder, so commits by the fixture's host cannot change the
        // stamp during the test.
        using var reader = new ServicesDatabase(Path.Combine(B.DataDir, "stamps"));
        reader.Migrate([new SchemaMigration("stamps", ["CREATE TABLE marks (n INTEGER)"])]);
        long? held = null;
        // A read may come back without a stamp, so up to five are tried, stopping at the first
        // that has one.
        for (int i = 0; i < 5 && held is null; i++) held = StampOf(reader);
        Assert.NotNull(held);
        Assert.Equal(held, StampOf(reader));

        // Another connection to the file, as another process would have.
        using (var writer = new ServicesDatabase(Path.Combine(B.DataDir, "stamps"))) writer.Write(Insert);
        // A null stamp counts as different here too: what matters is that the old one is not
        // returned after the commit.
        Assert.NotEqual(held, StampOf(reader));
        long? next = null;
        for (int i = 0; i < 5 && next is null; i++) next = StampOf(reader);
        Assert.NotEqual(held, next);
    }

    [Fact]
    public void AFailedStampedReadLeavesNoTransactionOnItsConnection()
    {
        string dir = Path.Combine(B.DataDir, "failing");
        using var db = new ServicesDatabase(dir, B.Database.ConnectionString);
        db.Migrate([new SchemaMigration("failing", ["CREATE TABLE marks (n INTEGER)"])]);
        // The lambda spells out its `int` return type because a body that only throws gives the
        // compiler nothing to infer the result type from.
        Assert.Throws<InvalidOperationException>(() => db.ReadStamped(0, static int (_, _, _) => throw new InvalidOperationException("read failed")));

        // The row is committed after the failed read. A transaction left open on that read's
        // connection would still show the table as empty, giving 0 instead of 1.
        using (var other = new ServicesDatabase(dir, B.Database.ConnectionString)) other.Write((c, tx) => Insert(c, tx));
        // The next read may well get the connection the failed one gave up: it must read the database as it is now.
        Assert.Equal(1L, db.Read(c =>
        {
            using var count = c.CreateCommand();
            count.CommandText = "SELECT COUNT(*) FROM marks";
            return (long)count.ExecuteScalar()!;
        }));
    }

    /// <summary>
    /// The command is tied to the caller's transaction, which SQLite's provider demands while one
    /// is open on the connection. Committing is left to `Write`.
    /// </summary>
    private static int Insert(System.Data.Common.DbConnection c, System.Data.Common.DbTransaction tx)
    {
        using var insert = c.CreateCommand();
        insert.Transaction = tx;
        insert.CommandText = "INSERT INTO marks VALUES (1)";
        return insert.ExecuteNonQuery();
    }

    private static long? StampOf(ServicesDatabase db) => db.ReadStamped(0, static (_, _, stamp) => stamp);

    /// <summary>The operator command run as its own process, exactly as an operator would start it.</summary>
    private async Task OperatorProcess(params string[] args)
    {
        // Prefers the host path the SDK sets, so the child runs on the same installation, and
        // falls back to `dotnet` from the search path.
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (string arg in (string[])["exec", typeof(ServicesCommandLine).Assembly.Location, .. args, "--data-dir", B.DataDir])
            start.ArgumentList.Add(arg);
        // Without this the child would work on a database in the folder, and the host under test
        // would see no change.
        if (B.Database.ConnectionString is { } database)
        {
            start.ArgumentList.Add("--database");
            start.ArgumentList.Add(database);
        }
        using var process = Process.Start(start)!;
        // Both streams are read from before the wait. A child that filled an unread pipe would
        // block, and `WaitForExitAsync` would then never finish.
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        await process.WaitForExitAsync();
        Assert.True(process.ExitCode == 0, await output + await error);
    }
}
