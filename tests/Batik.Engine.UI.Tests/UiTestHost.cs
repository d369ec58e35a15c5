/*
 * Starts a headless engine on a scene given as a callback, and removes its data folder on
 * disposal.
 */
using Batik.Engine;
using Batik.Engine.Core;
using Batik.Engine.Hosting;
using Batik.Engine.UI;

namespace Batik.Engine.UI.Tests;

/// <summary>A headless host running one scene built by the test, in a throwaway data folder.</summary>
public sealed class UiTestHost : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "batik-ui-tests", Guid.NewGuid().ToString("N"));
    public HeadlessHost Host { get; }

    /// <summary>
    /// The chained call registers the scene before the private constructor starts the host, which
    /// looks it up by name.
    /// </summary>
    public UiTestHost(Action<Scene> build, int width = 1280, int height = 720)
        : this(Register(build), width, height) { }

    private UiTestHost(string sceneName, int width, int height)
    {
        Log.ConsoleEnabled = false;
        Host = HeadlessHost.Start(new EngineOptions { DataDir = _dir, ScreenWidth = width, ScreenHeight = height, LogToFile = false, StartScene = sceneName });
        // Two frames run here, so tests begin with a scene that has already been stepped.
        Host.Step(2);
    }

    private static string Register(Action<Scene> build)
    {
        // The registry is static and shared by the tests, so a unique name keeps their scenes
        // apart.
        var name = "Test_" + Guid.NewGuid().ToString("N");
        SceneRegistry.Register(name, build);
        return name;
    }

    /// <summary>A phone-stage canvas (450 x 800 units) with the default theme.</summary>
    public static Canvas Canvas(string name = "Test_Canvas", int sortOrder = 0) => UiFactory.Canvas(name, new UiTheme(), sortOrder);

    public void Dispose()
    {
        // The host goes first so that it no longer uses the folder; an IOException in the delete
        // is ignored and leaves the folder behind.
        Host.Dispose();
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }
}
