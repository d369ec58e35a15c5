using System.Diagnostics;
using Batik.Engine.Logging;
using Batik.Engine.Platform;
using Batik.Engine.Threading;

namespace Batik.Engine.Hosting;

/// <summary>
/// Runs scenes without a window: step frames, advance time, inject input, pause and quit, read the log.
/// Game time and the real-time clock advance by the frame step, so runs are repeatable; network answers
/// still arrive in real time, which <see cref="RunUntil"/> waits for.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    private readonly List<LogEntry> _log = new();
    private readonly object _logGate = new();

    public HeadlessInput Input { get; } = new();
    public RecordingUrlOpener Urls { get; } = new();

    /// <summary>Seconds per frame (60 fps by default).</summary>
    public float FrameSeconds { get; set; } = 1f / 60f;

    /// <summary>Draws each frame when set (the window backend's off-screen renderer, for instance).</summary>
    public Action? Draw { get; set; }

    private HeadlessHost() { }

    public static HeadlessHost Start(EngineOptions options)
    {
        var host = new HeadlessHost();
        Log.Written += host.Collect;
        EngineLoop.Start(new EngineOptions
        {
            DataDir = options.DataDir,
            AssetsDir = options.AssetsDir,
            StartScene = null,
            ScreenWidth = options.ScreenWidth,
            ScreenHeight = options.ScreenHeight,
            SimulatedRealtime = true,
            LogToFile = options.LogToFile,
        });
        Application.UrlOpener = host.Urls;
        if (options.StartScene != null) Core.SceneManager.LoadNow(options.StartScene);
        return host;
    }

    private void Collect(LogEntry e) { lock (_logGate) _log.Add(e); }

    public IReadOnlyList<LogEntry> LogEntries { get { lock (_logGate) return _log.ToArray(); } }
    public IEnumerable<string> LogLines => LogEntries.Select(e => e.Message);
    public bool LogContains(string text) => LogLines.Any(l => l.Contains(text, StringComparison.Ordinal));
    public int LogCount(string text) => LogLines.Count(l => l.Contains(text, StringComparison.Ordinal));

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) EngineLoop.Frame(FrameSeconds, Input.TakeFrame(), Draw);
    }

    /// <summary>Steps as many frames as cover the given game seconds.</summary>
    public void AdvanceTime(double seconds)
    {
        int frames = (int)Math.Ceiling(seconds / FrameSeconds - 1e-6);
        Step(Math.Max(1, frames));
    }

    /// <summary>
    /// Steps frames until the condition holds or <paramref name="timeoutSeconds"/> of wall time pass,
    /// giving background work (HTTP, worker threads) real time to finish between frames.
    /// </summary>
    public bool RunUntil(Func<bool> condition, double timeoutSeconds = 15)
    {
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            if (watch.Elapsed.TotalSeconds > timeoutSeconds) return false;
            Step();
            if (MainThread.PendingCount == 0) Thread.Sleep(1);
        }
        return true;
    }

    /// <summary>The window changed size: later frames lay out and draw at the new size.</summary>
    public void Resize(int width, int height) => Platform.Screen.SetSize(width, height);

    public void Pause() => EngineLoop.SetPaused(true);
    public void Resume() => EngineLoop.SetPaused(false);

    /// <summary>Loads a scene at once (outside any frame), as a test's starting point.</summary>
    public void LoadScene(string name) => Core.SceneManager.LoadNow(name);

    public void Quit() => EngineLoop.Shutdown();

    public void Dispose()
    {
        EngineLoop.Shutdown(quiet: true);
        Log.Written -= Collect;
    }
}
