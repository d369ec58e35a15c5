using Batik.Engine;
using Batik.Engine.Core;
using Batik.Engine.Hosting;

namespace Batik.App.Tests;

/// <summary>A headless engine on a throwaway data folder, optionally starting a scene the test builds.</summary>
public sealed class AppTestHost : IDisposable
{
    private readonly bool _ownsDataDir;
    public string DataDir { get; }
    public HeadlessHost Host { get; private set; }

    public AppTestHost(Action<Scene>? scene = null, string? dataDir = null)
    {
        Log.ConsoleEnabled = false;
        _ownsDataDir = dataDir == null;
        DataDir = dataDir ?? Directory.CreateTempSubdirectory("batik-app-").FullName;
        if (scene != null) SceneRegistry.Register("Test_Scene", scene);
        Host = HeadlessHost.Start(new EngineOptions { DataDir = DataDir, StartScene = scene != null ? "Test_Scene" : null });
    }

    /// <summary>A new run of the app on the same installation (same data folder).</summary>
    public void Restart(string? startScene = null)
    {
        Host.Dispose();
        Host = HeadlessHost.Start(new EngineOptions { DataDir = DataDir, StartScene = startScene });
    }

    public void Dispose()
    {
        Host.Dispose();
        if (_ownsDataDir)
        {
            try { Directory.Delete(DataDir, recursive: true); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
    }
}
