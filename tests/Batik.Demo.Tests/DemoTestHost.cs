/*
 * Runs a headless engine on one demo scene, over a temporary data folder that belongs to the host.
 * The constructor registers the demo scenes before starting, because the start scene is given by
 * name, and steps two frames before a test touches anything. Disposal stops the engine first and
 * then deletes the folder.
 */
using Batik.Engine;
using Batik.Engine.Hosting;

namespace Batik.Demo.Tests;

/// <summary>A headless engine showing one demo scene, on a throwaway data folder.</summary>
public sealed class DemoTestHost : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("batik-demo-tests-").FullName;
    public HeadlessHost Host { get; }

    public DemoTestHost(string sceneName, int width = 1280, int height = 720)
    {
        Log.ConsoleEnabled = false;
        DemoScenes.Register();
        Host = HeadlessHost.Start(new EngineOptions { DataDir = _dir, ScreenWidth = width, ScreenHeight = height, LogToFile = false, StartScene = sceneName });
        Host.Step(2);
    }

    public void Dispose()
    {
        Host.Dispose();
        // A folder that cannot be deleted is left behind, so cleanup does not fail a test.
        try { Directory.Delete(_dir, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
