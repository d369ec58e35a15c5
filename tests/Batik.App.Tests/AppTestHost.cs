using Batik.Engine;
using Batik.Engine.Core;
using Batik.Engine.Hosting;

namespace Batik.App.Tests;

/// <summary>A headless engine on a throwaway data folder, optionally starting a scene the test builds.</summary>
public sealed class AppTestHost : IDisposable
{
    public string DataDir { get; }
    public HeadlessHost Host { get; private set; }

    public AppTestHost(Action<Scene>? scene = null, string? dataDir = null)
    {
        Log.ConsoleEnabled = false;
        DataDir = dataDir ?? Directory.CreateTempSubdirectory("batik-app-").FullName;
        if (scene != null) SceneRegistry.Register("Test_Scene", scene);
        Host = HeadlessHost.Start(new EngineOptions { DataDir = DataDir, StartScene = scene != null ? "Test_Scene" : null });
    }

    public void Dispose() => Host.Dispose();
}
