/*
 * Checks how the startup splash moves on once the task that starts the services completes. Each
 * test registers an empty follow-up scene and the splash before the headless host starts on it,
 * then steps frames and looks at the active scene. One test holds the task open and completes it
 * by hand with success or failure; the other hands over a task that is already complete.
 */
using Batik.App.Kernel;
using Batik.Engine.Core;
using Batik.Engine.Hosting;
using Batik.Engine.Platform;
using Batik.Services.Hosting;

namespace Batik.Desktop.Tests;

/// <summary>The window's first screen while the services start beside it.</summary>
public class StartupSplashTests
{
    private const string Next = "Startup_Test_Next";

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheSplashWaitsForTheServicesThenOpensTheAskedForSceneOrClosesOnTheirFailure(bool servicesStart)
    {
        SceneRegistry.Register(Next, _ => { });
        // The test decides when the services finish, so the waiting state can be observed for ten
        // frames.
        var services = new TaskCompletionSource<(ServiceEndpoints? Endpoints, RunningServices? Running)>();
        StartupSplash.Register(services.Task, Next);
        using var host = HeadlessHost.Start(new EngineOptions { DataDir = Directory.CreateTempSubdirectory("batik-splash-").FullName, StartScene = StartupSplash.SceneName });
        host.Step(10);
        Assert.Equal(StartupSplash.SceneName, SceneManager.ActiveSceneName);
        Assert.NotNull(GameObject.Find("Loading_Text"));
        Assert.True(host.LogContains("[Startup] splash up "));

        // A null endpoints value stands for services that failed. The splash then stays the active
        // scene, sets ServicesFailed and asks the application to quit.
        services.SetResult(servicesStart ? (new ServiceEndpoints { GameBackend = "http://127.0.0.1:9" }, null) : (null, null));
        host.Step(3);
        Assert.Equal(servicesStart ? Next : StartupSplash.SceneName, SceneManager.ActiveSceneName);
        Assert.Equal(!servicesStart, StartupSplash.ServicesFailed);
        Assert.Equal(!servicesStart, Application.QuitRequested);
    }

    [Fact]
    public void TheSplashGetsItsFrameEvenWhenTheServicesAreUpBeforeTheWindow()
    {
        SceneRegistry.Register(Next, _ => { });
        StartupSplash.Register(Task.FromResult<(ServiceEndpoints?, RunningServices?)>((new ServiceEndpoints { GameBackend = "http://127.0.0.1:9" }, null)), Next);
        using var host = HeadlessHost.Start(new EngineOptions { DataDir = Directory.CreateTempSubdirectory("batik-splash-").FullName, StartScene = StartupSplash.SceneName });
        // The task is complete before the first frame, yet that frame must still belong to the
        // splash; the next scene is active only after two more.
        host.Step(1);
        Assert.Equal(StartupSplash.SceneName, SceneManager.ActiveSceneName);
        host.Step(2);
        Assert.Equal(Next, SceneManager.ActiveSceneName);
    }
}
