/*
 * Drives the game backend client against a live backend, and against a small in-process HTTP
 * server that returns malformed answers. The client reports through a success or an error
 * callback, so Await and AwaitDone step the app's host until one arrives and turn it into a pair
 * of values. Tests on the live backend register an account first when they need a session. Tests
 * of odd answers start OddBackend, which points the client's BaseUrl at itself before the call
 * under test is made.
 */
using Batik.App.Backend;
using Batik.App.Backend.Models;
using Batik.App.Kernel;
using Batik.Engine.Settings;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;

namespace Batik.App.Tests.Backend;

public class GameBackendClientTests : LiveAppTest
{

    /// <summary>Runs a call and waits for its one answer; fails the test when none or both callbacks fire.</summary>
    private (T? Ok, BackendError? Err) Await<T>(Action<Action<T>, Action<BackendError>> call) where T : class
    {
        T? ok = null; BackendError? err = null; int answers = 0;
        call(v => { ok = v; answers++; }, e => { err = e; answers++; });
        Assert.True(App.Host.RunUntil(() => answers > 0, 20), "no answer");
        // Three more steps give a second callback time to arrive; a call that fires both
        // callbacks, or one of them twice, leaves answers at 2 and fails the next check.
        App.Host.Step(3);
        Assert.Equal(1, answers);
        return (ok, err);
    }

    /// <summary>
    /// Await tells success from failure by a non-null value, so a success callback without an
    /// argument is wrapped to pass a fresh object; Ok is whether that object arrived.
    /// </summary>
    private (bool Ok, BackendError? Err) AwaitDone(Action<Action, Action<BackendError>> call)
    {
        var (ok, err) = Await<object>((s, e) => call(() => s(new object()), e));
        return (ok != null, err);
    }

    private LoginResult Register(string email, string password = "rahasia123")
    {
        var (ok, err) = Await<RegisterResult>((s, e) => Client.RegisterPlayFabUser(email, password, email.Split('@')[0], s, e));
        Assert.Null(err);
        return new LoginResult { PlayFabId = ok!.PlayFabId, SessionTicket = ok.SessionTicket };
    }

    [Theory]
    [InlineData("sari@batik.id", "salah-sandi", "InvalidUsernameOrPassword")]
    // An unknown e-mail is answered as a wrong password, so sign-in does not tell who has an account.
    [InlineData("tidakada@batik.id", "rahasia123", "InvalidUsernameOrPassword")]
    public void SignInErrorsArriveOnceWithTheBackendsReport(string email, string password, string error)
    {
        Register("sari@batik.id");
        // Drops the session that registering created; otherwise the last check could see that
        // session instead of the outcome of the refused sign-in.
        Client.ForgetAllCredentials();
        var (_, err) = Await<LoginResult>((s, e) => Client.LoginWithEmailAddress(email, password, s, e));
        Assert.Equal(error, err!.Error);
        Assert.StartsWith("/Client/LoginWithEmailAddress: ", err.GenerateErrorReport());
        Assert.False(Client.IsSignedIn);
    }

    [Fact]
    public void AnUnreachableBackendAndAMissingSessionEndInTheErrorCallback()
    {
        // This test registers nobody, so the client has no session to read user data with. It runs
        // before BaseUrl is changed, so the error cannot come from an unreachable address.
        var (_, noSession) = Await<GetUserDataResult>((s, e) => Client.GetUserData(s, e));
        Assert.Equal("NotAuthenticated", noSession!.Error);

        // The test relies on nothing listening on this port, so the sign-in fails at the
        // connection and the credentials are not judged at all.
        Client.BaseUrl = "http://127.0.0.1:9/gamebackend";
        var (_, down) = Await<LoginResult>((s, e) => Client.LoginWithEmailAddress("a@b.c", "rahasia123", s, e));
        Assert.Equal("ServiceUnavailable", down!.Error);
    }

    [Fact]
    public void UserDataRoundTripsAndAnUngrantedRoleIsRefused()
    {
        Register("budi@batik.id");
        var (_, refused) = AwaitDone((s, e) => Client.UpdateUserData(new Dictionary<string, string> { ["Role"] = "Batik Artist" }, s, e));
        Assert.NotNull(refused);
        // The same key passes with the value User, so the refusal above concerns the ungranted
        // role and not the key itself.
        var (written, _) = AwaitDone((s, e) => Client.UpdateUserData(new Dictionary<string, string> { ["Role"] = "User", ["star_k1"] = "3" }, s, e));
        Assert.True(written);
        var (data, _) = Await<GetUserDataResult>((s, e) => Client.GetUserData(s, e));
        Assert.Equal("User", data!.Data["Role"].Value);
        Assert.Equal("3", data.Data["star_k1"].Value);
    }

    [Fact]
    public void EachInstallationKeepsItsOwnRememberedSignInAndLogoutForgetsOnlyItsOwn()
    {
        var account = Register("wulan@batik.id");
        var first = new RememberedSignIn(Client, new CredentialProtector(App.DataDir));
        // Both objects use the same data folder and so the same key, which lets first sign in with
        // the text that second created.
        var second = new RememberedSignIn(Client, new CredentialProtector(App.DataDir));
        var (one, _) = Await<string>((s, e) => first.Create(s, e));
        var (two, _) = Await<string>((s, e) => second.Create(s, e));

        // Signing in on the second installation no longer cancels the first one's remembered sign-in.
        foreach (var stored in new[] { one!, two! })
        {
            var (restored, err) = Await<LoginResult>((s, e) => first.SignIn(stored, s, e));
            Assert.Null(err);
            Assert.Equal(account.PlayFabId, restored!.PlayFabId);
        }
        // Forget is given one stored credential and ends that one only: it answers AccountNotFound
        // afterwards, while the other still restores a session.
        Assert.True(AwaitDone((s, e) => first.Forget(one!, s, e)).Ok);
        Assert.Equal("AccountNotFound", Await<LoginResult>((s, e) => first.SignIn(one!, s, e)).Err!.Error);
        Assert.Null(Await<LoginResult>((s, e) => second.SignIn(two!, s, e)).Err);
    }

    [Fact]
    public void TheRememberedCredentialRestoresASessionAfterARestartAndStopsAfterLogout()
    {
        // Held in a constant because the settings file is searched for exactly this text at the
        // end.
        const string password = "kain-batik-99";
        var account = Register("ayu@batik.id", password);
        var remember = new RememberedSignIn(Client, new CredentialProtector(App.DataDir));
        var (stored, linkErr) = Await<string>((s, e) => remember.Create(s, e));
        Assert.Null(linkErr);
        StoredSettings.SetString("UserPassword", stored!);
        StoredSettings.Save();

        // A new run of the app on the same installation.
        var dataDir = App.DataDir;
        App.Restart();
        Assert.False(Client.IsSignedIn);
        // The stored text can be read back only with the key kept in this data folder; a protector
        // on another folder would end in InvalidCredential.
        remember = new RememberedSignIn(Client, new CredentialProtector(dataDir));
        var (restored, err) = Await<LoginResult>((s, e) => remember.SignIn(StoredSettings.GetString("UserPassword"), s, e));
        Assert.Null(err);
        Assert.Equal(account.PlayFabId, restored!.PlayFabId);

        var (forgotten, _) = AwaitDone((s, e) => remember.Forget(StoredSettings.GetString("UserPassword"), s, e));
        Assert.True(forgotten);
        // Without a session the next sign-in rests on the stored text alone. That text is still
        // readable here, so the error is AccountNotFound from a forgotten credential and not
        // InvalidCredential.
        Client.ForgetAllCredentials();
        var (_, after) = Await<LoginResult>((s, e) => remember.SignIn(StoredSettings.GetString("UserPassword"), s, e));
        Assert.Equal("AccountNotFound", after!.Error);

        var settingsText = File.ReadAllText(Path.Combine(dataDir, "settings.json"));
        Assert.DoesNotContain(password, settingsText);
        // The credential may reach the settings only in protected form, so its readable device-
        // prefix must not appear there either.
        Assert.DoesNotContain("device-", settingsText);
        var keyFile = Path.Combine(dataDir, "keys", "remember.key");
        // Only the owner may read or write the key. GetUnixFileMode is not supported on Windows,
        // so this test needs a Unix system.
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(keyFile));
    }

    [Fact]
    public void AStoredCredentialFromAnotherInstallationIsRefusedLocally()
    {
        // A protector on a fresh temporary folder has a key of its own, so its output plays the
        // part of another installation's credential.
        var other = new CredentialProtector(Directory.CreateTempSubdirectory().FullName).Protect("device-abc");
        var remember = new RememberedSignIn(Client, new CredentialProtector(App.DataDir));
        var (_, err) = Await<LoginResult>((s, e) => remember.SignIn(other, s, e));
        Assert.Equal("InvalidCredential", err!.Error);
        // Seven characters replace the first five, so the text still begins with v1: but its
        // content is altered and two characters longer.
        var (_, tampered) = Await<LoginResult>((s, e) => remember.SignIn("v1:AAAA" + other[5..], s, e));
        Assert.Equal("InvalidCredential", tampered!.Error);
    }

    [Fact]
    public void CatalogueFunctionsAnswerWithAScriptErrorForAPlainUser()
    {
        Register("rina@batik.id");
        var (result, err) = Await<ExecuteCloudScriptResult>((s, e) => Client.ExecuteCloudScript("AddMotifToTitleData",
            new { batikId = Guid.NewGuid().ToString(), nama = "Kawung Baru", deskripsi = "Uji", imageUrl = "motifs/kawung_baru.png" }, s, e));
        // A refusal inside the script is not a failed call: the success callback fires and the
        // refusal is found in result.Error.
        Assert.Null(err);
        Assert.NotNull(result!.Error);
        var (titleData, _) = Await<Dictionary<string, string>>((s, e) => Client.GetTitleData(new[] { "MOTIF_LIST" }, s, e));
        // Reading the list back shows that the refused call left the catalogue without the new
        // motif.
        Assert.DoesNotContain("Kawung Baru", titleData!["MOTIF_LIST"]);
    }

    /// <summary>A real HTTP server that answers each operation with the given status and body text.</summary>
    private static async Task<WebApplication> OddBackend(Func<string, (int Status, string Body)> answer)
    {
        var builder = WebApplication.CreateSlimBuilder();
        // Port 0 lets the system pick a free port. The real one is known only once the server has
        // started, so BaseUrl is set after StartAsync.
        builder.WebHost.UseUrls("http://127.0.0.1:0");
        var odd = builder.Build();
        // The last path segment is passed to answer as the operation, so a test can answer
        // LoginWithEmailAddress properly and spoil only the call that follows.
        odd.MapPost("/gamebackend/Client/{operation}", async (HttpContext http, string operation) =>
        {
            var (status, body) = answer(operation);
            http.Response.StatusCode = status;
            http.Response.ContentType = "application/json";
            await http.Response.WriteAsync(body);
        });
        await odd.StartAsync();
        Client.BaseUrl = odd.Urls.First() + "/gamebackend";
        return odd;
    }

    /// <summary>
    /// The bodies are valid JSON but not objects. Status 200 must not turn them into a success, and
    /// the status is passed on, so a 502 with an array reports HttpCode 502.
    /// </summary>
    [Theory]
    [InlineData(200, "[1,2]")]
    [InlineData(200, "\"text\"")]
    [InlineData(200, "5")]
    [InlineData(200, "null")]
    [InlineData(502, "[\"bad gateway\"]")]
    [InlineData(500, "true")]
    public async Task AnAnswerThatIsNoJsonObjectEndsInTheErrorCallback(int status, string body)
    {
        await using var odd = await OddBackend(_ => (status, body));
        var (ok, err) = Await<LoginResult>((s, e) => Client.LoginWithEmailAddress("sari@batik.id", "rahasia123", s, e));
        Assert.Null(ok);
        Assert.Equal(status, err!.HttpCode);
        Assert.False(Client.IsSignedIn);
    }

    /// <summary>
    /// A session needs both the ticket and the player id. With either one null the whole answer is
    /// refused, and nothing is kept from the half that was present.
    /// </summary>
    [Theory]
    [InlineData("""{"code":200,"status":"OK","data":{"SessionTicket":null,"PlayFabId":"A1"}}""")]
    [InlineData("""{"code":200,"status":"OK","data":{"SessionTicket":"T1","PlayFabId":null}}""")]
    public async Task ASignInAnswerWithNullsIsRefusedAndLeavesNoBrokenSession(string body)
    {
        await using var odd = await OddBackend(_ => (200, body));
        var (ok, err) = Await<LoginResult>((s, e) => Client.LoginWithEmailAddress("sari@batik.id", "rahasia123", s, e));
        Assert.Null(ok);
        Assert.Equal("JsonParseError", err!.Error);
        Assert.False(Client.IsSignedIn);
    }

    /// <summary>
    /// The rename succeeds even when the returned name is a number, null or missing from an array;
    /// the callback then gets the name that was sent, here Sari. Sign-in is answered properly so
    /// that the client holds a session first.
    /// </summary>
    [Theory]
    [InlineData("""{"code":200,"status":"OK","data":{"DisplayName":5}}""")]
    [InlineData("""{"code":200,"status":"OK","data":{"DisplayName":null}}""")]
    [InlineData("""{"code":200,"status":"OK","data":[1]}""")]
    public async Task AnOddDisplayNameAnswerStillEndsInOneCallback(string body)
    {
        await using var odd = await OddBackend(op => op == "LoginWithEmailAddress"
            ? (200, """{"code":200,"status":"OK","data":{"SessionTicket":"T1","PlayFabId":"A1"}}""")
            : (200, body));
        Assert.NotNull(Await<LoginResult>((s, e) => Client.LoginWithEmailAddress("sari@batik.id", "rahasia123", s, e)).Ok);
        var (name, _) = Await<string>((s, e) => Client.UpdateUserTitleDisplayName("Sari", s, e));
        Assert.Equal("Sari", name);
    }

    [Theory]
    [InlineData("""{"Role":null,"star_k1":{"Value":"4"}}""")]
    [InlineData("""{"Role":{"Value":null},"star_k1":{"Value":"4"}}""")]
    public async Task ANullInsideUserDataIsTreatedAsMissing(string data)
    {
        await using var odd = await OddBackend(op => op == "LoginWithEmailAddress"
            ? (200, """{"code":200,"status":"OK","data":{"SessionTicket":"T1","PlayFabId":"A1"}}""")
            : (200, $$$"""{"code":200,"status":"OK","data":{"Data":{{{data}}},"DataVersion":3}}"""));
        Assert.NotNull(Await<LoginResult>((s, e) => Client.LoginWithEmailAddress("sari@batik.id", "rahasia123", s, e)).Ok);
        var (result, err) = Await<GetUserDataResult>((s, e) => Client.GetUserData(s, e));
        Assert.Null(err);
        // A null entry and an entry with a null Value are both left out of Data, so looking up the
        // role finds no key instead of handing the caller a null.
        Assert.Equal(new[] { "star_k1" }, result!.Data.Keys);
        Assert.False(result.Data.TryGetValue(SessionKeys.BackendRoleKey, out _));
    }
}
