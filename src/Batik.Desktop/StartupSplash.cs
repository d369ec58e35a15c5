using System.Numerics;
using Batik.App;
using Batik.App.Kernel;
using Batik.Engine;
using Batik.Engine.Core;
using Batik.Engine.Platform;
using Batik.Engine.Rendering;
using Batik.Engine.UI;
using Batik.Services.Hosting;

namespace Batik.Desktop;

/// <summary>
/// The first screen of a desktop run: the app's name on the cream ground while the local services start beside
/// it, so the window answers at once. When they are up the app is configured on them and the asked-for scene
/// loads; when they fail the reason is written out and the window closes.
/// </summary>
public sealed class StartupSplash : Component
{
    public const string SceneName = "Startup_Splash";
    public const string LoadingText = "Memuat...";

    public Task<(ServiceEndpoints? Endpoints, RunningServices? Running)>? services;
    public string nextScene = SceneNames.Lobby;

    /// <summary>Whether the services failed to start (the program then ends with its services exit code).</summary>
    public static bool ServicesFailed { get; private set; }

    public static void Register(Task<(ServiceEndpoints? Endpoints, RunningServices? Running)> services, string nextScene)
    {
        ServicesFailed = false;
        SceneRegistry.Register(SceneName, _ => Build(services, nextScene));
    }

    private static void Build(Task<(ServiceEndpoints? Endpoints, RunningServices? Running)> services, string nextScene)
    {
        var theme = BatikTheme.Default;
        var canvas = UiFactory.Canvas("MainCanvas", theme);
        var ground = UiFactory.Panel(canvas.RectTransform, "Background", theme, theme.Background, radius: 0);
        ground.RectTransform.Stretch();
        UiFactory.PatternBackground(canvas.RectTransform, theme);
        var title = UiFactory.Label(canvas.RectTransform, "Title_Text", DesktopProgram.Title, theme, TextStyle.Title);
        title.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(480, 64), new Vector2(0, 24), new Vector2(0.5f, 0.5f));
        title.Alignment = TextAnchor.MiddleCenter;
        var loading = UiFactory.Label(canvas.RectTransform, "Loading_Text", LoadingText, theme, TextStyle.Body);
        loading.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(480, 36), new Vector2(0, -30), new Vector2(0.5f, 0.5f));
        loading.Alignment = TextAnchor.MiddleCenter;
        var splash = canvas.GameObject.AddComponent<StartupSplash>();
        splash.services = services;
        splash.nextScene = nextScene;
    }

    private bool _shown;

    protected override void Update()
    {
        // The first update comes before the splash's first frame is drawn: the next scene waits for the one after,
        // so the window shows the splash even when the services are up at once.
        if (!_shown)
        {
            _shown = true;
            var sinceStart = DateTime.Now - System.Diagnostics.Process.GetCurrentProcess().StartTime;
            Log.Info($"[Startup] splash up {sinceStart.TotalMilliseconds.ToString("0", System.Globalization.CultureInfo.InvariantCulture)} ms after the process started");
            return;
        }
        if (services is not { IsCompleted: true } done) return;
        services = null;
        var endpoints = done.IsCompletedSuccessfully ? done.Result.Endpoints : null;
        if (endpoints == null)
        {
            ServicesFailed = true;
            Application.Quit();
            return;
        }
        Log.Info("[Startup] services ready");
        BatikApp.Configure(endpoints);
        SceneManager.LoadScene(nextScene);
    }
}
