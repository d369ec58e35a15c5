using Batik.App.Kernel;
using Batik.Engine.Hosting;
using Batik.Engine.Imaging;
using Batik.Engine.Settings;
using Batik.Engine.UI;

namespace Batik.App.Tests.Shell;

/// <summary>The lobby on a headless engine against the real local services; a restart on the same data folder is a new app run.</summary>
internal sealed class LobbyRun : IAsyncDisposable
{
    public LiveServices Services { get; }
    public AppTestHost App { get; private set; }
    public HeadlessHost Host => App.Host;
    public string DataDir => App.DataDir;

    private LobbyRun(LiveServices services, AppTestHost app)
    {
        Services = services;
        App = app;
    }

    public static LobbyRun Start()
    {
        var services = LiveServices.Start();
        BatikApp.Configure(services.Endpoints);
        var run = new LobbyRun(services, new AppTestHost());
        run.LoadLobby();
        return run;
    }

    public void LoadLobby()
    {
        Host.LoadScene(SceneNames.Lobby);
        Host.Step(3);
    }

    /// <summary>Ends this app run and starts the next one on the same data folder.</summary>
    /// <param name="beforeLobby">Runs on the new run before its lobby opens (e.g. to set the client's time-out).</param>
    public void Restart(Action? beforeLobby = null)
    {
        App.Restart();
        beforeLobby?.Invoke();
        _canvasOpens = 0;
        LoadLobby();
    }

    public bool WaitFor(Func<bool> condition, double seconds = 20) => Host.RunUntil(condition, seconds);

    public bool Visible(string name) => Host.IsVisible(name);

    public void SignIn(string email, string password)
    {
        Host.TypeInto("EmailL_Input", email);
        Host.TypeInto("PasswordL_Input", password);
        Host.ClickObject("Login_Button");
    }

    public void Register(string email, string password, int roleIndex = 0, string? confirm = null)
    {
        if (!Visible("boardRegist")) Host.ClickObject("RegisterL_Button");
        Host.TypeInto("Email_Input", email);
        Host.TypeInto("Password_Input", password);
        Host.TypeInto("ConfirmPassword_Input", confirm ?? password);
        Batik.Engine.Core.GameObject.Find("Role_Dropdown")!.GetComponent<Dropdown>()!.Value = roleIndex;
    }

    /// <summary>Registers a "User" account and waits for the user menu.</summary>
    public void RegisterAsUser(string email, string password)
    {
        Register(email, password);
        Host.ClickObject("Register_Button");
        Assert.True(WaitForCanvas("User_BoardMenu"));
    }

    /// <summary>Signs out through the user menu's profile board and waits for the sign-in board.</summary>
    public void LogOutFromProfile()
    {
        Host.ClickObject("Profile_Button");
        Assert.True(WaitFor(() => Visible("Logout_Button")));
        Host.ClickObject("Logout_Button");
        Assert.True(WaitFor(() => Visible("boardLogin")));
    }

    /// <summary>Waits until a role canvas is open and the sign-in flow is over.</summary>
    public bool WaitForCanvas(string canvas)
    {
        bool ok = WaitFor(() => Host.LogCount("OPEN CANVAS ROLE: ") > _canvasOpens && Visible(canvas) && !Visible("canvasLoadingPage"));
        _canvasOpens = Host.LogCount("OPEN CANVAS ROLE: ");
        Host.Step(2);
        return ok;
    }

    private int _canvasOpens;

    public void Screenshot(string file)
    {
        Host.Step(2);
        var picture = Host.RenderScreen();
        File.WriteAllBytes(Path.Combine(Path.GetTempPath(), file), PictureCodec.EncodePng(picture));
    }

    public string SettingsText() { StoredSettings.Save(); return File.ReadAllText(Path.Combine(DataDir, "settings.json")); }

    public async ValueTask DisposeAsync()
    {
        App.Dispose();
        await Services.DisposeAsync();
    }
}
