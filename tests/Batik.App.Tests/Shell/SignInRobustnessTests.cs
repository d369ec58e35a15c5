using Batik.App.Backend;
using Batik.App.Kernel;
using Batik.App.Shell;
using Batik.App.Tests.Reliability;
using Batik.Engine.Core;
using Batik.Engine.Settings;
using Batik.Engine.UI;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;

namespace Batik.App.Tests.Shell;

/// <summary>The sign-in flow when the backend cannot be reached, the settings cannot be written, or the stored session is incomplete.</summary>
public class SignInRobustnessTests
{
    private const string Password = "Rahasia-123";

    /// <summary>A backend that answers every call with the game backend's throttling refusal.</summary>
    private static async Task<WebApplication> ThrottlingBackend()
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.WebHost.UseUrls("http://127.0.0.1:0");
        var app = builder.Build();
        app.MapPost("/gamebackend/Client/{operation}", async (HttpContext http, string operation) =>
        {
            http.Response.StatusCode = 429;
            http.Response.ContentType = "application/json";
            await http.Response.WriteAsync("""{"code":429,"status":"TooManyRequests","error":"TooManyRequests","errorCode":1199,"errorMessage":"Too many failed sign-in attempts; try again later"}""");
        });
        await app.StartAsync();
        return app;
    }

    private static LoginManager Login() => GameObject.FindObjectOfType<LoginManager>(includeInactive: true)!;

    private static async Task<LobbyRun> RememberedAccount(string email)
    {
        var run = LobbyRun.Start();
        run.Register(email, Password);
        run.Host.ClickObject("Register_Button");
        Assert.True(run.WaitForCanvas("User_BoardMenu"));
        await Task.CompletedTask;
        return run;
    }

    [Theory]
    [InlineData("unreachable")]
    [InlineData("throttled")]
    public async Task ATransientFailureKeepsTheAccountAndOffersARetry(string failure)
    {
        await using var run = await RememberedAccount("sekar@batik.id");
        string credential = StoredSettings.GetString("UserPassword");
        await using var throttling = await ThrottlingBackend();
        var real = run.Services.Endpoints;
        string down = failure == "unreachable" ? "http://127.0.0.1:9/gamebackend" : throttling.Urls.First() + "/gamebackend";
        BatikApp.Configure(new ServiceEndpoints { GameBackend = down, TitleId = real.TitleId, Storage = real.Storage, StorageKey = real.StorageKey });
        try
        {
            run.Restart();
            Assert.True(run.WaitFor(() => run.Host.LogContains("Auto-login failed: ")));
            run.Host.Step(2);
            Assert.True(run.Visible("boardLogin"));
            Assert.Equal(LoginManager.CannotConnectMessage, run.Host.TextOf("LoginStatus_Text"));
            Assert.True(run.Visible("RetryAutoLogin_Button"));
            Assert.Equal(1, StoredSettings.GetInt("IsLoggedIn"));
            Assert.Equal(credential, StoredSettings.GetString("UserPassword"));
            Assert.Contains("\"IsLoggedIn\": 1", run.SettingsText());
            run.Screenshot("sign-in-cannot-connect.png");

            // The backend is back: the retry signs the remembered account in.
            GameBackendClient.Instance.BaseUrl = real.GameBackend;
            run.Host.ClickObject("RetryAutoLogin_Button");
            Assert.True(run.WaitForCanvas("User_BoardMenu"));
            Assert.False(run.Visible("RetryAutoLogin_Button"));
        }
        finally { BatikApp.Configure(real); }
    }

    /// <summary>An artist's account in a lobby that reaches the game backend through a fault proxy; disposing puts the real address back.</summary>
    private sealed class ArtistBehindProxy : IAsyncDisposable
    {
        public const string Email = "wulan@batik.id";
        public LobbyRun Run { get; private init; } = null!;
        public FaultProxy Proxy { get; private init; } = null!;

        public static async Task<ArtistBehindProxy> Start()
        {
            var run = LobbyRun.Start();
            var rig = new ArtistBehindProxy { Run = run, Proxy = await FaultProxy.Start(run.Services.Running.BaseAddress) };
            run.Services.RegisterWithRole(Email, Password, Roles.BatikArtist);
            BatikApp.Configure(rig.Proxy.Route(run.Services.Running.Manifest));
            run.Restart();
            return rig;
        }

        /// <summary>From now on the role lookup (the user-data read) meets <paramref name="fault"/>; the sign-in itself still works.</summary>
        public void SpoilRoleLookup(Fault fault)
        {
            Proxy.Prefix = "/gamebackend/Client/GetUserData";
            Proxy.Fault = fault;
        }

        /// <summary>Signed in once with the password, so the next start signs in with the remembered credential.</summary>
        public void Remembered()
        {
            Run.SignIn(Email, Password);
            Assert.True(Run.WaitForCanvas("Artist_MainMenu"));
        }

        public async ValueTask DisposeAsync()
        {
            BatikApp.Configure(Run.Services.Endpoints);
            await Proxy.DisposeAsync();
            await Run.DisposeAsync();
        }
    }

    /// <summary>
    /// An artist signs in (with the password, or remembered at the next start) while the role cannot be read: the
    /// lobby says so instead of opening the player's screens, and the retry opens the artist's once it can.
    /// </summary>
    [Theory]
    [InlineData("password", Fault.ServerError)]
    [InlineData("password", Fault.Stopped)]
    [InlineData("remembered", Fault.ServerError)]
    public async Task AnUnreadableRoleIsToldAndTheRetryOpensTheRolesCanvas(string signIn, Fault fault)
    {
        await using var rig = await ArtistBehindProxy.Start();
        var run = rig.Run;
        if (signIn == "remembered") rig.Remembered();
        rig.SpoilRoleLookup(fault);
        if (signIn == "remembered") run.Restart();
        else run.SignIn(ArtistBehindProxy.Email, Password);

        Assert.True(run.WaitFor(() => run.Visible("boardRoleLookup")), "no notice: " + string.Join("\n", run.Host.LogLines.TakeLast(10)));
        run.Host.Step(2);
        Assert.Equal(LoginManager.RoleLookupMessage, run.Host.TextOf("RoleLookup_Text"));
        foreach (var screen in new[] { "Artist_MainMenu", "Admin_MainMenu", "boardLogin", "canvasLoadingPage" })
            Assert.False(run.Visible(screen), screen + " is shown");
        // The player's menu lies under the notice, out of reach.
        Assert.Contains("is covered by", Assert.Throws<InvalidOperationException>(() => run.Host.ClickObject("Play_Button")).Message);
        if (signIn == "password") Assert.True(run.Host.LogContains("[PROCESS TIME] Login Failed - Fetch Role: "));
        run.Screenshot("sign-in-role-unreadable.png");

        // Still down: the retry tells the same; back up: the retry opens the artist's canvas.
        run.Host.ClickObject("RetryRoleLookup_Button");
        Assert.True(run.WaitFor(() => run.Visible("boardRoleLookup")));
        rig.Proxy.Fault = Fault.None;
        run.Host.ClickObject("RetryRoleLookup_Button");
        Assert.True(run.WaitForCanvas("Artist_MainMenu"));
        Assert.False(run.Visible("boardRoleLookup"));
    }

    [Fact]
    public async Task GoingOnWithoutTheRoleOpensThePlayersMenuWithNoWayIntoTheArtistsScreens()
    {
        await using var rig = await ArtistBehindProxy.Start();
        var run = rig.Run;
        rig.Remembered();
        rig.SpoilRoleLookup(Fault.ServerError);
        run.Restart();
        Assert.True(run.WaitFor(() => run.Visible("boardRoleLookup")));

        run.Host.ClickObject("ContinueAsUser_Button");
        Assert.True(run.WaitForCanvas("User_BoardMenu"));
        Assert.Equal(Roles.User, BatikContext.Current.Session.Role);
        Assert.False(run.Visible("RoleSwitch_Button"));

        run.Host.ClickObject("Profile_Button");
        Assert.True(run.WaitFor(() => run.Visible("BoardProfile")));
        run.Host.ClickObject("Logout_Button");
        Assert.True(run.WaitFor(() => run.Visible("boardLogin")));
    }

    [Fact]
    public async Task ARefusedCredentialIsForgottenAndNoRetryIsOffered()
    {
        await using var run = await RememberedAccount("laras@batik.id");
        StoredSettings.SetString("UserPassword", "v1:AAAA" + StoredSettings.GetString("UserPassword")[7..]);
        StoredSettings.Save();
        run.Restart();
        Assert.True(run.WaitFor(() => run.Host.LogContains("Auto-login failed: ")));
        run.Host.Step(2);
        Assert.True(run.Visible("boardLogin"));
        Assert.False(run.Visible("RetryAutoLogin_Button"));
        Assert.Equal(0, StoredSettings.GetInt("IsLoggedIn", -1));
        Assert.False(StoredSettings.HasKey("UserPassword"));
        Assert.Equal("laras@batik.id", run.Host.TextOf("EmailL_Input"));
    }

    [Fact]
    public async Task ASettingsWriteThatThrowsEndsTheOperationWithTheErrorShown()
    {
        await using var run = LobbyRun.Start();
        var settings = Path.Combine(run.DataDir, "settings.json");
        StoredSettings.Save();
        File.Delete(settings);
        Directory.CreateDirectory(settings);
        try
        {
            run.Register("wulan@batik.id", Password);
            run.Host.ClickObject("Register_Button");
            Assert.True(run.WaitFor(() => run.Host.TextOf("RegisterStatus_Text").StartsWith("Data tidak dapat disimpan", StringComparison.Ordinal)));
            run.Host.Step(2);
            Assert.False(Login().IsBusy);
            Assert.True(run.Visible("boardRegist"));
            Assert.False(run.Visible("canvasLoadingPage"));
            foreach (var name in new[] { "Register_Button", "HaveAccount_Button" })
                Assert.True(GameObject.Find(name)!.GetComponent<Button>()!.Interactable, name);
        }
        finally { Directory.Delete(settings); }
    }

    [Theory]
    [InlineData("Batik Artist", "Artist_MainMenu")]
    [InlineData("Administrator", "Admin_MainMenu")]
    public async Task AnElevatedRoleWithoutACredentialNeverGetsABlankLobby(string role, string menu)
    {
        await using var run = LobbyRun.Start();
        // Roles are granted to registered accounts only; the grant opens the role at the next sign-in.
        run.Services.RegisterWithRole("nara@batik.id", Password, role);
        run.SignIn("nara@batik.id", Password);
        Assert.True(run.WaitForCanvas(role == Roles.Administrator ? "canvasAdmin" : "canvasArtist"));

        // The credential could not be kept: back in the lobby within this run the account goes on in its role...
        BatikContext.Current.Session.ForgetCredential();
        run.LoadLobby();
        Assert.True(run.Visible(menu));

        // ...and without a live session the sign-in board shows, with the e-mail filled in.
        GameBackendClient.Instance.ForgetAllCredentials();
        run.LoadLobby();
        Assert.True(run.Visible("boardLogin"));
        Assert.Equal("nara@batik.id", run.Host.TextOf("EmailL_Input"));
        Assert.Equal(0, StoredSettings.GetInt("IsLoggedIn", 0));
    }
}
