using System.Diagnostics;
using Batik.App;
using Batik.App.Kernel;
using Batik.Engine.Hosting;
using Batik.Engine.Raylib;
using Batik.Services.Hosting;

namespace Batik.Bench.UI;

/// <summary>
/// What a still sign-in screen costs in the window under the display: the process's processor time (every thread,
/// software GL included) over five seconds of wall time after start-up, as a share of one core, and how many of
/// those frames were drawn at all.
/// </summary>
public sealed class IdleSignInBenchmark : IBenchmark
{
    public string Name => "ui.idle-sign-in";

    private const int WarmUpFrames = 60, Frames = 360;

    public void Run(BenchReport report)
    {
        if (!WindowHost.DisplayAvailable(out _)) return;
        var dir = Path.Combine(Path.GetTempPath(), "batik-bench-idle-" + Guid.NewGuid().ToString("N"));
        var services = ServicesHost.StartAsync(new ServicesHostOptions
        {
            DataDir = Path.Combine(dir, "services"),
            AssetsDir = Batik.Engine.Platform.AssetLocator.Find(),
        }).GetAwaiter().GetResult();
        try
        {
            BatikApp.Configure(ServiceEndpoints.FromValues(services.Manifest));
            var (cores, window) = Measure(dir, redrawOnlyOnChange: true);
            report.Figure("ui.idle-sign-in.cpu", cores, "cores");
            report.Figure("ui.idle-sign-in.frames-drawn", window.FramesDrawn, "frames");
            report.Figure("ui.idle-sign-in.frames-skipped", window.FramesSkipped, "frames");
            // The same screen drawn every frame, for comparison.
            report.Figure("ui.idle-sign-in.cpu-drawing-every-frame", Measure(dir, redrawOnlyOnChange: false).Cores, "cores");
        }
        finally
        {
            services.DisposeAsync().AsTask().GetAwaiter().GetResult();
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }

    private static (double Cores, WindowHost Window) Measure(string dir, bool redrawOnlyOnChange)
    {
        var window = new WindowHost(new WindowOptions { Width = 1280, Height = 720, ExitAfterFrames = Frames, RedrawOnlyOnChange = redrawOnlyOnChange });
        var sample = Task.Run(() => Sample(window));
        window.Run(new EngineOptions { DataDir = dir, StartScene = "Lobby_Scene", LogToFile = false });
        var (cpu, wall) = sample.GetAwaiter().GetResult();
        return (wall > 0 ? cpu / wall : double.NaN, window);
    }

    /// <summary>Processor and wall seconds from the end of the warm-up to the window's last frame.</summary>
    private static (double Cpu, double Wall) Sample(WindowHost window)
    {
        var process = Process.GetCurrentProcess();
        var limit = Stopwatch.StartNew();
        while (window.FramesRun < WarmUpFrames && limit.Elapsed.TotalSeconds < 60) Thread.Sleep(10);
        process.Refresh();
        var cpu0 = process.TotalProcessorTime;
        var wall = Stopwatch.StartNew();
        int last = -1;
        while (window.FramesRun < Frames - 1 && limit.Elapsed.TotalSeconds < 60)
        {
            if (window.FramesRun == last && wall.Elapsed.TotalSeconds > 30) break;
            last = window.FramesRun;
            Thread.Sleep(10);
        }
        process.Refresh();
        return ((process.TotalProcessorTime - cpu0).TotalSeconds, wall.Elapsed.TotalSeconds);
    }
}
