/*
 * Checks who may hold an elevated role and how the operator commands, the stored `Role` value and
 * the ticket check agree on it. A player can store an elevated role only once it has been granted,
 * and both granting and revoking change the stored value themselves. Most tests register a player,
 * run a command through the fixture and look at the result through client or server calls. Two
 * call `ServicesCommandLine.RunAsync` directly because they need its printed text, and one of
 * these first builds a database at an earlier schema step.
 */
using System.Net;
using Batik.Services.Hosting;

namespace Batik.Services.Tests;

public sealed class RoleTests : BackendTest
{
    /// <summary>
    /// Returns the reply as it is, because several tests expect the write to be refused.
    /// </summary>
    private Task<ApiReply> WriteRole(string ticket, string role) =>
        B.Client("UpdateUserData", new { Data = new Dictionary<string, string> { ["Role"] = role } }, ticket);

    [Theory]
    [InlineData("Batik Artist")]
    [InlineData("Administrator")]
    public async Task ElevatedRoleIsRefusedUntilAnOperatorGrantsIt(string role)
    {
        var (_, ticket) = await B.Register("sari@example.com");
        (await WriteRole(ticket, "User")).EnsureOk();

        var refused = await WriteRole(ticket, role);
        Assert.Equal(HttpStatusCode.Forbidden, refused.Status);
        Assert.Equal("NotAuthorized", refused.Error);

        // The address is given in capitals although it was registered in lower case: the command
        // has to find the account regardless of case.
        Assert.Equal(0, await B.Operator("grant-role", "SARI@example.com", role));
        (await WriteRole(ticket, role)).EnsureOk();
        var data = (await B.Client("GetUserData", new { Keys = new[] { "Role" } }, ticket)).EnsureOk().Data.GetProperty("Data");
        Assert.Equal(role, data.GetProperty("Role").GetProperty("Value").GetString());

        // Revoking also resets the stored value, so the player does not keep a role that is no
        // longer granted. The ticket stays the same throughout, so no new sign-in is needed.
        Assert.Equal(0, await B.Operator("revoke-role", "sari@example.com", role));
        data = (await B.Client("GetUserData", new { }, ticket)).EnsureOk().Data.GetProperty("Data");
        Assert.Equal("User", data.GetProperty("Role").GetProperty("Value").GetString());
        Assert.Equal("NotAuthorized", (await WriteRole(ticket, role)).Error);
    }

    /// <summary>
    /// Gives null if no role is stored, which keeps "absent" distinct from "User".
    /// </summary>
    private async Task<string?> StoredRole(string ticket) =>
        (await B.Client("GetUserData", new { Keys = new[] { "Role" } }, ticket)).EnsureOk().Data.GetProperty("Data")
            .TryGetProperty("Role", out var role) ? role.GetProperty("Value").GetString() : null;

    [Fact]
    public async Task GrantsGoToExistingAccountsOnlyAndBecomeTheirStoredRole()
    {
        // One writer takes both normal and error output, so the message is found whichever stream
        // it was written to.
        var output = new StringWriter();
        Assert.Equal(1, await ServicesCommandLine.RunAsync(["grant-role", "artist@example.com", "Batik Artist", "--data-dir", B.DataDir], output, output));
        Assert.Contains("no account is registered as artist@example.com", output.ToString());
        var (playerId, ticket) = await B.Register("artist@example.com");
        // The grant tried before registration must not have been kept for later: the new account
        // with that address still may not take the role.
        Assert.Equal("NotAuthorized", (await WriteRole(ticket, "Batik Artist")).Error);
        (await WriteRole(ticket, "User")).EnsureOk();

        // Accounts can be named by player id as well as by address; this test uses both forms for
        // granting and revoking.
        Assert.Equal(0, await B.Operator("grant-role", playerId, "Batik Artist"));
        string next = (await B.Login("artist@example.com", "secret-pass")).EnsureOk().Data.GetProperty("SessionTicket").GetString()!;
        Assert.Equal("Batik Artist", await StoredRole(next));
        Assert.Equal(0, await B.Operator("grant-role", "ARTIST@example.com", "Administrator"));
        // `next` was issued before this second grant, so the change shows without another sign-in.
        Assert.Equal("Administrator", await StoredRole(next));

        // Revoking the stored role falls back to the highest role still granted.
        Assert.Equal(0, await B.Operator("revoke-role", "artist@example.com", "Administrator"));
        Assert.Equal("Batik Artist", await StoredRole(next));
        Assert.Equal(0, await B.Operator("revoke-role", playerId, "Batik Artist"));
        // With no grant left, the stored role ends at "User".
        Assert.Equal("User", await StoredRole(next));
        Assert.Equal(1, await B.Operator("revoke-role", "nobody@example.com", "Batik Artist"));
    }

    [Fact]
    public async Task UpgradingAnOlderDatabaseMovesGrantsToTheirAccountsAndDropsPendingOnesWithANote()
    {
        await B.Services.DisposeAsync();
        // Pooled SQLite connections keep their database files open even after being disposed;
        // clearing the pools really closes them.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        string dir = Path.Combine(B.DataDir, "older");
        using (var db = new ServicesDatabase(dir))
        {
            // Only the first migration step is applied, which leaves the database at an earlier
            // schema where grants are kept by address. The command run below has to carry out the
            // remaining steps.
            db.Migrate([new SchemaMigration("gamebackend", [GameBackend.GameBackendSchema.Migration.Steps[0]])]);
            db.Write((c, tx) =>
            {
                using var insert = c.CreateCommand();
                insert.Transaction = tx;
                // One account and two grants: the first matches the account's `email_norm`, the
                // second has no account. The upgrade must move the one and drop the other.
                insert.CommandText =
                    "INSERT INTO accounts (player_id, email, email_norm, created_at) VALUES ('00000000000000AA', 'Sari@example.com', 'sari@example.com', 0);" +
                    "INSERT INTO role_grants VALUES ('sari@example.com', 'Batik Artist', 0), ('invited@example.com', 'Administrator', 0);";
                return insert.ExecuteNonQuery();
            });
        }
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();

        var output = new StringWriter();
        // Granting a role that is already held still exits with 0. The "already had" text proves
        // that the grant survived the upgrade, since otherwise this call would have created it
        // anew.
        Assert.Equal(0, await ServicesCommandLine.RunAsync(["grant-role", "sari@example.com", "Batik Artist", "--data-dir", dir], output, output));
        string text = output.ToString();
        Assert.Contains("already had 'Batik Artist'", text);
        Assert.Contains("dropped the pending grant of 'Administrator' for invited@example.com", text);
        // The pending grant is gone and no account has that address, so there is nothing to revoke
        // and the command fails.
        Assert.Equal(1, await ServicesCommandLine.RunAsync(["revoke-role", "invited@example.com", "Administrator", "--data-dir", dir], output, output));
    }

    /// <summary>
    /// The cases are a missing role, an unknown role, an account that is neither address nor id, an
    /// address with a look-alike letter, no arguments at all and an unknown command. U+212A is the
    /// Kelvin sign, which Unicode lower-cases to a plain "k", so careless folding could make it
    /// equal to another person's address.
    /// </summary>
    [Theory]
    [InlineData("grant-role", "sari@example.com")]
    [InlineData("grant-role", "sari@example.com", "Boss")]
    [InlineData("grant-role", "not-an-email", "Administrator")]
    [InlineData("grant-role", "\u212Aartini@example.com", "Administrator")]
    [InlineData("revoke-role")]
    [InlineData("promote", "sari@example.com", "Administrator")]
    public async Task OperatorCommandRefusesBadArguments(params string[] args)
    {
        Assert.NotEqual(0, await B.Operator(args));
    }

    [Fact]
    public async Task RoleValuesOtherThanTheThreeAreRefused()
    {
        var (_, ticket) = await B.Register("sari@example.com");
        // Role names are matched by exact case: the lower-case form is an invalid value, not an
        // ungranted role, hence `InvalidParams` and not `NotAuthorized`.
        Assert.Equal("InvalidParams", (await WriteRole(ticket, "administrator")).Error);
    }

    [Fact]
    public async Task AuthenticateSessionTicketNeedsTheSecretAndReturnsGrantedRoles()
    {
        var (playerId, ticket) = await B.Register("sari@example.com");
        (await B.Client("UpdateUserTitleDisplayName", new { DisplayName = "Sari" }, ticket)).EnsureOk();
        string secret = B.SecretKey();

        // The last value starts with the real secret, so comparing only a prefix would let it
        // through.
        foreach (string? wrong in new[] { null, "", "guess", secret + "x" })
        {
            var refused = await B.Server("AuthenticateSessionTicket", new { SessionTicket = ticket }, wrong);
            Assert.Equal(HttpStatusCode.Unauthorized, refused.Status);
        }

        var user = (await B.Server("AuthenticateSessionTicket", new { SessionTicket = ticket }, secret)).EnsureOk().Data;
        Assert.Equal(playerId, user.GetProperty("UserInfo").GetProperty("PlayFabId").GetString());
        Assert.Equal("sari", user.GetProperty("UserInfo").GetProperty("Username").GetString());
        Assert.Equal("Sari", user.GetProperty("UserInfo").GetProperty("TitleInfo").GetProperty("DisplayName").GetString());
        Assert.Equal("sari@example.com", user.GetProperty("UserInfo").GetProperty("PrivateInfo").GetProperty("Email").GetString());
        Assert.False(user.GetProperty("IsSessionTicketExpired").GetBoolean());
        // This player never stored a role, yet the check reports "User": it is the base role, and
        // granted ones are added after it.
        Assert.Equal(["User"], user.GetProperty("Roles").EnumerateArray().Select(r => r.GetString()));

        await B.Operator("grant-role", "sari@example.com", "Administrator");
        var admin = (await B.Server("AuthenticateSessionTicket", new { SessionTicket = ticket }, secret)).EnsureOk().Data;
        Assert.Equal(["User", "Administrator"], admin.GetProperty("Roles").EnumerateArray().Select(r => r.GetString()));

        Assert.Equal("InvalidSessionTicket", (await B.Server("AuthenticateSessionTicket", new { SessionTicket = "unknown" }, secret)).Error);
        // The fixture's clock is moved instead of waiting: 1.01 days is 24 hours, 14 minutes and
        // 24 seconds, just past one day.
        B.Time.Advance(TimeSpan.FromDays(1.01));
        var expired = await B.Server("AuthenticateSessionTicket", new { SessionTicket = ticket }, secret);
        Assert.Equal("InvalidSessionTicket", expired.Error);
        // Each entry in `errorDetails` is a list of strings, so the flag arrives as the text
        // "true" and not as a JSON boolean.
        Assert.Equal("true", expired.Body.GetProperty("errorDetails").GetProperty("IsSessionTicketExpired")[0].GetString());
    }
}
