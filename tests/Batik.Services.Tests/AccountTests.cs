/*
 * Drives registration, sign-in, session tickets, custom ids and account info over HTTP against a
 * running backend. Tests usually register an account with B.Register, send further calls through
 * B.Login, B.Client or B.Server, and then check the error name or call EnsureOk. xUnit builds a
 * new instance for each test case, so accounts and throttle counts start empty and never leak
 * between theory rows. Time comes from the fixture's manual clock, so limits and ticket expiry are
 * reached with B.Time.Advance instead of waiting.
 */
using System.Net;
using System.Text;

namespace Batik.Services.Tests;

public sealed class AccountTests : BackendTest
{
    [Fact]
    public async Task SignInAnswersAnUnknownEmailExactlyAsAWrongPassword()
    {
        // B.Register uses "secret-pass" unless told otherwise, so that is the right password for
        // this account in the logins below.
        await B.Register("sari@example.com");
        var unknown = await B.Login("nobody@example.com", "secret-pass");
        var wrong = await B.Login("sari@example.com", "wrong-pass");
        Assert.Equal(HttpStatusCode.BadRequest, unknown.Status);
        Assert.Equal("InvalidUsernameOrPassword", unknown.Error);
        // Raw JSON text is compared, so any difference in message, code or field order that would
        // reveal which addresses are registered fails here. The login after it shows that the case
        // of the address does not matter.
        Assert.Equal(wrong.Body.GetRawText(), unknown.Body.GetRawText());
        (await B.Login("SARI@example.com", "secret-pass")).EnsureOk();
    }

    [Theory]
    [InlineData("\u212Aartini@example.com")] // KELVIN SIGN, which folds to "k"
    [InlineData("\uFF4Bartini@example.com")] // FULLWIDTH LATIN SMALL LETTER K
    [InlineData("kartini@exa\u200Bmple.com")] // a zero-width space
    [InlineData("kartini\u202E@example.com")]
    public async Task LookAlikeEmailsAreRefusedSoNobodySquatsARealAddress(string email)
    {
        // Sent through B.Client because B.Register calls EnsureOk and would throw on the expected
        // refusal.
        var reply = await B.Client("RegisterPlayFabUser", new { Email = email, Password = "secret-pass", Username = "kartini", TitleId = BackendFixture.TitleId });
        Assert.Equal("InvalidEmailAddress", reply.Error);
        // The genuine address uses the same user name, "kartini", as the refused attempt, so this
        // succeeds only if the refusal stored neither the address nor the name.
        await B.Register("kartini@example.com");
        (await B.Login("KARTINI@example.com", "secret-pass")).EnsureOk();
    }

    /// <summary>
    /// The first two names carry invisible direction controls that can reorder the text around
    /// them; the other three consist only of characters that draw nothing.
    /// </summary>
    [Theory]
    [InlineData("\u202Eevil", "text-direction")]
    [InlineData("Sari\u2066x", "text-direction")]
    [InlineData("\u200B\u200B", "visible")]
    [InlineData("\uFEFF", "visible")]
    [InlineData("\u3164", "visible")]
    public async Task DisplayNamesThatSpoofOrShowNothingAreRefusedWithTheReason(string name, string reason)
    {
        var (_, ticket) = await B.Register("sari@example.com");
        var reply = await B.Client("UpdateUserTitleDisplayName", new { DisplayName = name }, ticket);
        Assert.Equal("InvalidParams", reply.Error);
        // The error name is the same for every row, so only the message tells the two reasons
        // apart. The accepted name that follows holds a character outside the 16-bit range, which
        // shows that the check does not reject surrogate pairs.
        Assert.Contains(reason, reply.Body.GetProperty("errorMessage").GetString());
        (await B.Client("UpdateUserTitleDisplayName", new { DisplayName = "Sari \U0001F3A8" }, ticket)).EnsureOk();
    }

    [Fact]
    public async Task RegistrationsFromOneAddressAreLimitedAndRefusedWithTheReason()
    {
        // All requests come from the loopback address and the clock stands still, so user0 to
        // user19 use up the allowance of 20 and the next registration is the 21st.
        for (int i = 0; i < 20; i++) await B.Register($"user{i}@example.com");
        var refused = await B.Client("RegisterPlayFabUser", new { Email = "one-more@example.com", Password = "secret-pass", Username = "onemore", TitleId = BackendFixture.TitleId });
        Assert.Equal(HttpStatusCode.TooManyRequests, refused.Status);
        Assert.Contains("registrations", refused.Body.GetProperty("errorMessage").GetString());
        (await B.Login("user0@example.com", "secret-pass")).EnsureOk();
        // Eleven minutes are enough to free the allowance. Signing in as user0 before this shows
        // that the limit covers registrations and not logins.
        B.Time.Advance(TimeSpan.FromMinutes(11));
        // Reuses the refused address and would fail if the refused attempt had left an account
        // behind.
        await B.Register("one-more@example.com");
    }

    [Fact]
    public async Task LogoutRevokesItsTicketAtOnceAndLeavesOtherSessionsAlone()
    {
        var (_, first) = await B.Register("sari@example.com");
        string second = (await B.Login("sari@example.com", "secret-pass")).EnsureOk().Data.GetProperty("SessionTicket").GetString()!;
        (await B.Client("RevokeSessionTicket", new { }, first)).EnsureOk();
        // The revoked ticket gives two error names: here it is the caller's own credential, while
        // in the server call below it is only an argument to be checked.
        Assert.Equal("NotAuthenticated", (await B.Client("GetAccountInfo", new { }, first)).Error);
        Assert.Equal("InvalidSessionTicket", (await B.Server("AuthenticateSessionTicket", new { SessionTicket = first }, B.SecretKey())).Error);
        (await B.Client("GetAccountInfo", new { }, second)).EnsureOk();
    }

    /// <summary>
    /// The first two rows use a free user name so that only the address can collide. "SARI"
    /// collides with "sari", the name B.Register takes from the address, so user names are compared
    /// without regard to case too.
    /// </summary>
    [Theory]
    [InlineData("sari@example.com", "secret-pass", "other", "EmailAddressNotAvailable")]
    [InlineData("Sari@Example.COM", "secret-pass", "other", "EmailAddressNotAvailable")]
    [InlineData("new@example.com", "secret-pass", "SARI", "UsernameNotAvailable")]
    [InlineData("new@example.com", "short", "new", "InvalidPassword")]
    [InlineData("new@example.com", "secret-pass", "bad name!", "InvalidUsername")]
    [InlineData("no-at-sign", "secret-pass", "new", "InvalidEmailAddress")]
    public async Task RegistrationRefusesTakenOrInvalidDetails(string email, string password, string username, string error)
    {
        await B.Register("sari@example.com");
        var reply = await B.Client("RegisterPlayFabUser", new { Email = email, Password = password, Username = username, TitleId = BackendFixture.TitleId });
        Assert.Equal(HttpStatusCode.BadRequest, reply.Status);
        Assert.Equal(error, reply.Error);
    }

    [Fact]
    public async Task EveryLoginMustNameThisTitle()
    {
        await B.Register("sari@example.com");
        var reply = await B.Client("LoginWithEmailAddress", new { Email = "sari@example.com", Password = "secret-pass", TitleId = "OTHER" });
        Assert.Equal("InvalidTitleId", reply.Error);
        // TitleId is left out altogether here, and a missing title is refused just like a wrong
        // one.
        reply = await B.Client("LoginWithCustomID", new { CustomId = Guid.NewGuid().ToString(), CreateAccount = true });
        Assert.Equal("InvalidTitleId", reply.Error);
    }

    [Fact]
    public async Task FailedSignInsAreThrottledPerAccountButSuccessfulOnesNever()
    {
        await B.Register("sari@example.com");
        await B.Register("budi@example.com");
        // If successful sign-ins counted, these 30 would use up the allowance of five before the
        // first wrong guess.
        for (int i = 0; i < 30; i++) (await B.Login("sari@example.com", "secret-pass")).EnsureOk();

        // Guesses 0 to 4 are still answered as wrong passwords; the next attempt is refused even
        // with the right one, so the lock is decided without regard to the password.
        for (int i = 0; i < 5; i++) Assert.Equal("InvalidUsernameOrPassword", (await B.Login("sari@example.com", "guess-" + i)).Error);
        var locked = await B.Login("sari@example.com", "secret-pass");
        Assert.Equal(HttpStatusCode.TooManyRequests, locked.Status);
        Assert.Equal("TooManyRequests", locked.Error);
        (await B.Login("budi@example.com", "secret-pass")).EnsureOk();

        // Sixteen minutes without further attempts are enough to lift the lock.
        B.Time.Advance(TimeSpan.FromMinutes(16));
        (await B.Login("sari@example.com", "secret-pass")).EnsureOk();
    }

    [Fact]
    public async Task GuestSignInsBetweenCustomIdGuessesDoNotResetTheirCount()
    {
        // Each guess uses a new random id, so the count cannot hang on the id that was tried.
        Task<ApiReply> Guess() => B.Client("LoginWithCustomID", new { CustomId = Guid.NewGuid().ToString(), CreateAccount = false, TitleId = BackendFixture.TitleId });
        for (int i = 0; i < 4; i++) Assert.Equal("AccountNotFound", (await Guess()).Error);
        (await B.Client("LoginWithCustomID", new { CustomId = Guid.NewGuid().ToString(), CreateAccount = true, TitleId = BackendFixture.TitleId })).EnsureOk();
        // This is the fifth failure, after four before the guest sign-in. The sixth below is
        // refused, whereas a reset by the guest would have left the count at one here.
        Assert.Equal("AccountNotFound", (await Guess()).Error);
        Assert.Equal("TooManyRequests", (await Guess()).Error);
    }

    [Fact]
    public async Task FailuresAgainstOtherAccountsNeverBlockAnAccountAGuestOrARememberedSignIn()
    {
        await B.Register("budi@example.com");
        var (_, ticket) = await B.Register("sari@example.com");
        string device = Guid.NewGuid().ToString();
        (await B.Client("LinkCustomID", new { CustomId = device }, ticket)).EnsureOk();
        // These addresses were never registered. Forty failures spread over them must not add up
        // to a block on everyone who signs in from the same place.
        for (int i = 0; i < 40; i++) await B.Login($"user{i}@example.com", "secret-pass");
        // Six wrong guesses pass the limit of five for this account, and the loop below does the
        // same for unknown custom ids.
        for (int i = 0; i < 6; i++) await B.Login("sari@example.com", "guess-" + i);
        for (int i = 0; i < 6; i++)
            await B.Client("LoginWithCustomID", new { CustomId = Guid.NewGuid().ToString(), CreateAccount = false, TitleId = BackendFixture.TitleId });

        (await B.Login("budi@example.com", "secret-pass")).EnsureOk();
        (await B.Client("LoginWithCustomID", new { CustomId = Guid.NewGuid().ToString(), CreateAccount = true, TitleId = BackendFixture.TitleId })).EnsureOk();
        (await B.Client("LoginWithCustomID", new { CustomId = device, TitleId = BackendFixture.TitleId })).EnsureOk();
        // Proves that the lock was active throughout, so the remembered device above signed in to
        // this very account while its password login was blocked.
        Assert.Equal("TooManyRequests", (await B.Login("sari@example.com", "secret-pass")).Error);
    }

    [Fact]
    public async Task TicketsThatAreUnknownOrExpiredAreRefusedAndSeveralLiveAtOnce()
    {
        var (_, first) = await B.Register("sari@example.com");
        string second = (await B.Login("sari@example.com", "secret-pass")).EnsureOk().Data.GetProperty("SessionTicket").GetString()!;
        Assert.NotEqual(first, second);
        (await B.Client("GetAccountInfo", new { }, first)).EnsureOk();
        (await B.Client("GetAccountInfo", new { }, second)).EnsureOk();

        // Null sends no header at all, the empty string sends an empty one, and the last value is
        // a real ticket with one character added.
        foreach (string? bad in new[] { null, "", "not-a-ticket", first + "x" })
        {
            var reply = await B.Client("GetUserData", new { }, bad);
            Assert.Equal(HttpStatusCode.Unauthorized, reply.Status);
            Assert.Equal("NotAuthenticated", reply.Error);
        }

        // One second past 24 hours. The message must name the expiry, which the error name alone
        // would not show.
        B.Time.Advance(TimeSpan.FromHours(24) + TimeSpan.FromSeconds(1));
        var expired = await B.Client("GetUserData", new { }, second);
        Assert.Equal(HttpStatusCode.Unauthorized, expired.Status);
        Assert.Contains("expired", expired.Body.GetProperty("errorMessage").GetString());
    }

    [Fact]
    public async Task CustomIdCreatesGuestsLinksToAnAccountAndUnlinks()
    {
        string guestId = Guid.NewGuid().ToString();
        var created = (await B.Client("LoginWithCustomID", new { CustomId = guestId, CreateAccount = true, TitleId = BackendFixture.TitleId })).EnsureOk();
        Assert.True(created.Data.GetProperty("NewlyCreated").GetBoolean());
        // CreateAccount is false, so success means the existing guest was found; the player id
        // comparison confirms it is the same one.
        var again = (await B.Client("LoginWithCustomID", new { CustomId = guestId, CreateAccount = false, TitleId = BackendFixture.TitleId })).EnsureOk();
        Assert.False(again.Data.GetProperty("NewlyCreated").GetBoolean());
        Assert.Equal(created.Data.GetProperty("PlayFabId").GetString(), again.Data.GetProperty("PlayFabId").GetString());

        string device = Guid.NewGuid().ToString();
        Assert.Equal("AccountNotFound", (await B.Client("LoginWithCustomID", new { CustomId = device, CreateAccount = false, TitleId = BackendFixture.TitleId })).Error);

        var (playerId, ticket) = await B.Register("sari@example.com");
        (await B.Client("LinkCustomID", new { CustomId = device }, ticket)).EnsureOk();
        // The id already belongs to the guest account, and without ForceLink it is not moved to
        // this one.
        Assert.Equal("LinkedAccountAlreadyClaimed", (await B.Client("LinkCustomID", new { CustomId = guestId }, ticket)).Error);
        var remembered = (await B.Client("LoginWithCustomID", new { CustomId = device, TitleId = BackendFixture.TitleId })).EnsureOk();
        Assert.Equal(playerId, remembered.Data.GetProperty("PlayFabId").GetString());

        (await B.Client("UnlinkCustomID", new { CustomId = device }, ticket)).EnsureOk();
        // With CreateAccount omitted no guest is created, so an unlinked device gets an error and
        // not a new empty account.
        Assert.Equal("AccountNotFound", (await B.Client("LoginWithCustomID", new { CustomId = device, TitleId = BackendFixture.TitleId })).Error);
        Assert.Equal("AccountNotLinked", (await B.Client("UnlinkCustomID", new { CustomId = device }, ticket)).Error);
    }

    [Fact]
    public async Task AnAccountKeepsADeviceCredentialPerInstallationUpToACapEachUnlinkedOnItsOwn()
    {
        var (playerId, ticket) = await B.Register("sari@example.com");
        // One more id than the cap of five: indexes 0 to 4 are linked first and index 5 is kept
        // for later.
        var devices = Enumerable.Range(0, 6).Select(_ => Guid.NewGuid().ToString()).ToArray();
        Task<ApiReply> SignIn(string device) => B.Client("LoginWithCustomID", new { CustomId = device, TitleId = BackendFixture.TitleId });
        foreach (string device in devices[..5])
        {
            (await B.Client("LinkCustomID", new { CustomId = device, ForceLink = true }, ticket)).EnsureOk();
            // Gives each link its own time, so that devices[0] is clearly the oldest.
            B.Time.Advance(TimeSpan.FromSeconds(1));
        }
        foreach (string device in devices[..5])
            Assert.Equal(playerId, (await SignIn(device)).EnsureOk().Data.GetProperty("PlayFabId").GetString());

        (await B.Client("UnlinkCustomID", new { CustomId = devices[1] }, ticket)).EnsureOk();
        Assert.Equal("AccountNotFound", (await SignIn(devices[1])).Error);
        (await SignIn(devices[2])).EnsureOk();

        (await B.Client("LinkCustomID", new { CustomId = devices[5] }, ticket)).EnsureOk();
        (await B.Client("LinkCustomID", new { CustomId = devices[1] }, ticket)).EnsureOk();
        // Unlinking devices[1] left four links and devices[5] made five. Linking devices[1] again
        // went over the cap, which pushed out devices[0], the oldest, and did not refuse the new
        // link.
        Assert.Equal("AccountNotFound", (await SignIn(devices[0])).Error);
        foreach (string device in devices[1..]) (await SignIn(device)).EnsureOk();
    }

    [Fact]
    public async Task AccountInfoCarriesNamesAndOnlyTheOwnerSeesTheEmail()
    {
        var (sari, ticket) = await B.Register("sari@example.com");
        var (_, other) = await B.Register("budi@example.com");
        (await B.Client("UpdateUserTitleDisplayName", new { DisplayName = "sari" }, ticket)).EnsureOk();

        var info = (await B.Client("GetAccountInfo", new { }, ticket)).EnsureOk().Data.GetProperty("AccountInfo");
        Assert.Equal(sari, info.GetProperty("PlayFabId").GetString());
        Assert.Equal("sari", info.GetProperty("Username").GetString());
        Assert.Equal("sari", info.GetProperty("TitleInfo").GetProperty("DisplayName").GetString());
        Assert.Equal("sari@example.com", info.GetProperty("PrivateInfo").GetProperty("Email").GetString());

        var seen = (await B.Client("GetAccountInfo", new { PlayFabId = sari }, other)).EnsureOk().Data.GetProperty("AccountInfo");
        // The property must be absent, not merely null, when another player asks.
        Assert.False(seen.TryGetProperty("PrivateInfo", out _));
    }

    [Fact]
    public async Task DataFolderHoldsNoClearTextPasswordTicketOrCustomId()
    {
        const string password = "Clear-Text-Canary-7731";
        var (_, ticket) = await B.Register("sari@example.com", password);
        (await B.Login("sari@example.com", password)).EnsureOk();
        string device = "device-canary-" + Guid.NewGuid();
        (await B.Client("LinkCustomID", new { CustomId = device }, ticket)).EnsureOk();
        // Stopping the services and clearing the connection pools releases the SQLite files, so
        // that what was written can be read from disk.
        await B.Services.StopAsync();
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();

        foreach (string file in Directory.EnumerateFiles(B.DataDir, "*", SearchOption.AllDirectories))
        {
            byte[] bytes = await File.ReadAllBytesAsync(file);
            foreach (string secret in new[] { password, ticket, device })
            {
                // IndexOf returns -1 when the bytes are absent, so a secret at offset 0 also
                // counts as found. Both encodings are searched because text may be stored in
                // either.
                Assert.True(bytes.AsSpan().IndexOf(Encoding.UTF8.GetBytes(secret)) < 0, $"{Path.GetFileName(file)} holds a secret in UTF-8");
                Assert.True(bytes.AsSpan().IndexOf(Encoding.Unicode.GetBytes(secret)) < 0, $"{Path.GetFileName(file)} holds a secret in UTF-16");
            }
        }
    }
}
