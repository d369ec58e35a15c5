/*
 * Starts the headless engine for a test and can restart it on the same data folder, which is how
 * tests check what was saved.
 */
using Batik.Engine;
using Batik.Engine.Core;
using Batik.Engine.Hosting;

namespace Batik.Engine.Tests;

/// <summary>A headless engine on a throwaway data folder, with an optional scene built by the test.</summary>
public sealed class TestHost : IDisposable
{
    public string DataDir { get; }
    public HeadlessHost Host { get; private set; }

    public TestHost(Action<Scene>? scene = null, string? dataDir = null)
    {
        Log.ConsoleEnabled = false;
        DataDir = dataDir ?? Directory.CreateTempSubdirectory("batik-engine-").FullName;
        // The scene must be registered before the host starts, because the options refer to it
        // only by name.
        if (scene != null) SceneRegistry.Register("Test_Scene", scene);
        Host = HeadlessHost.Start(new EngineOptions { DataDir = DataDir, StartScene = scene != null ? "Test_Scene" : null });
    }

    /// <summary>
    /// The new host gets no start scene, even when the first one had one.
    /// </summary>
    public void Restart()
    {
        Host.Dispose();
        Host = HeadlessHost.Start(new EngineOptions { DataDir = DataDir });
    }

    public void Dispose() => Host.Dispose();
}
