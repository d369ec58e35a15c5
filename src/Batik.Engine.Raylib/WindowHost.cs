using Batik.Engine.Hosting;
using Batik.Engine.Platform;
using Batik.Engine.Rendering;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Batik.Engine.Raylib;

/// <summary>
/// The desktop window: Init, then per frame read input, run the engine frame, draw the engine's tree,
/// and Unload at the end. App pause is the window being minimised; quit is the window closing.
/// A frame whose picture equals the one on the screen is not drawn again, and nothing is drawn while minimised:
/// software GL would otherwise spend whole cores repainting a still screen.
/// </summary>
public sealed class WindowHost
{
    private readonly WindowOptions _options;
    private RaylibRenderer? _renderer;
    private readonly DrawList _frame = new();
    private readonly RedrawGate _gate = new();
    private bool _minimised;

    /// <summary>Draws the frame's content between BeginDrawing and EndDrawing.</summary>
    public static Action<WindowHost>? Renderer { get; set; }

    public WindowHost(WindowOptions options) => _options = options;

    /// <summary>Frames drawn after the first one, and the seconds they took (start-up excluded).</summary>
    public int FramesRun { get; private set; }
    public double SecondsRun { get; private set; }

    /// <summary>Frames actually drawn to the screen, and frames left as they were because nothing changed.</summary>
    public int FramesDrawn => _gate.Drawn;
    public int FramesSkipped => _gate.Skipped;

    /// <summary>True when an X display answers; Raylib crashes inside InitWindow without one.</summary>
    public static bool DisplayAvailable(out string reason)
    {
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            reason = "no DISPLAY is set (start a virtual screen with Xvfb, or use the README's run command)";
            return false;
        }
        if (!string.IsNullOrEmpty(display) && display.StartsWith(':'))
        {
            var number = display[1..].Split('.')[0];
            if (!File.Exists($"/tmp/.X11-unix/X{number}"))
            {
                reason = $"DISPLAY {display} does not answer (no /tmp/.X11-unix/X{number})";
                return false;
            }
        }
        reason = "";
        return true;
    }

    /// <summary>Runs until the window closes (or the screenshot is taken). Returns the process exit code.</summary>
    public int Run(EngineOptions engine)
    {
        if (!DisplayAvailable(out var reason))
        {
            Console.Error.WriteLine($"Cannot open the window: {reason}.");
            return 3;
        }
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        RL.SetConfigFlags(ConfigFlags.ResizableWindow | (_options.Multisample ? ConfigFlags.Msaa4xHint : 0));
        RL.InitWindow(_options.Width, _options.Height, _options.Title);
        if (!RL.IsWindowReady())
        {
            Console.Error.WriteLine("Cannot open the window: the graphics system refused.");
            return 3;
        }
        // raylib keeps its config flags from one window to the next in a process: an earlier hidden off-screen
        // window would otherwise leave this one hidden.
        if (RL.IsWindowHidden()) RL.ClearWindowState(ConfigFlags.HiddenWindow);
        RL.SetExitKey(KeyboardKey.Null);
        int exit = 0;
        // Only for quick clicks the window would lose; without it the window works as before.
        var watcher = ServerButtonWatcher.TryOpen(out var noWatcher);
        if (watcher == null) Log.Info($"[Window] a click pressed and released within one frame may be lost: {noWatcher}");
        _renderer = new RaylibRenderer();
        var previousBackend = RenderBackend.Current;
        var (previousOpener, previousClipboard) = (Application.UrlOpener, Engine.Input.Input.Clipboard);
        RenderBackend.Current = _renderer;
        try
        {
            EngineLoop.Start(new EngineOptions
            {
                DataDir = engine.DataDir, AssetsDir = engine.AssetsDir, StartScene = null,
                ScreenWidth = RL.GetScreenWidth(), ScreenHeight = RL.GetScreenHeight(), LogToFile = engine.LogToFile,
            });
            Application.UrlOpener = new BrowserUrlOpener();
            Engine.Input.Input.Clipboard = new RaylibClipboard();
            if (engine.StartScene != null) Core.SceneManager.LoadNow(engine.StartScene);
            exit = Loop(new RaylibInput(watcher));
        }
        finally
        {
            watcher?.Dispose();
            EngineLoop.Shutdown();
            RenderBackend.Current = previousBackend;
            (Application.UrlOpener, Engine.Input.Input.Clipboard) = (previousOpener, previousClipboard);
            _renderer.Dispose();
            RL.CloseWindow();
        }
        return exit;
    }

    private int Loop(RaylibInput input)
    {
        int frame = 0;
        var clock = new System.Diagnostics.Stopwatch();
        var frameClock = System.Diagnostics.Stopwatch.StartNew();
        while (!RL.WindowShouldClose() && !Application.QuitRequested)
        {
            var started = frameClock.Elapsed;
            Screen.SetSize(RL.GetScreenWidth(), RL.GetScreenHeight());
            bool nowMinimised = RL.IsWindowMinimized();
            if (nowMinimised != _minimised) { _minimised = nowMinimised; EngineLoop.SetPaused(_minimised); }
            bool lastFrame = _options.ScreenshotPath != null && frame + 1 >= _options.Frames;
            // Once a second the screen is repainted anyway, in case another window damaged it.
            if (lastFrame || !_options.RedrawOnlyOnChange || Renderer != null || (started - _lastDraw).TotalSeconds >= 1) _gate.Invalidate();
            _drewThisFrame = false;
            float dt = (float)Math.Clamp((started - _previousStart).TotalSeconds, 0, 0.25);
            _previousStart = started;
            EngineLoop.Frame(dt, input.Read(), DrawFrame);
            if (_drewThisFrame) _lastDraw = started;
            else RL.PollInputEvents();
            frame++;
            if (frame == 1) clock.Start();
            else { FramesRun = frame - 1; SecondsRun = clock.Elapsed.TotalSeconds; }
            if (_options.ExitAfterFrames > 0 && frame >= _options.ExitAfterFrames) return 0;
            if (lastFrame)
            {
                SaveScreenshot(_options.ScreenshotPath!);
                return 0;
            }
            WaitForNextFrame(frameClock, started);
        }
        return 0;
    }

    private TimeSpan _previousStart, _lastDraw;
    private bool _drewThisFrame;

    /// <summary>Keeps to the frame cap; a minimised window only looks for input ten times a second.</summary>
    private void WaitForNextFrame(System.Diagnostics.Stopwatch frameClock, TimeSpan started)
    {
        int fps = _minimised ? 10 : _options.TargetFps;
        if (fps <= 0) return;
        var remaining = started + TimeSpan.FromSeconds(1.0 / fps) - frameClock.Elapsed;
        if (remaining > TimeSpan.Zero) Thread.Sleep(remaining);
    }

    /// <summary>Off-screen cameras first, then the screen's cameras and canvases from the engine's tree.</summary>
    private void DrawFrame()
    {
        if (_minimised) { _gate.ShouldDraw(_frame, minimised: true); return; }
        _renderer!.BeginFrame();
        FrameRenderer.RenderTargets();
        FrameRenderer.BuildScreen(_frame);
        if (!_gate.ShouldDraw(_frame, minimised: false)) return;
        RL.BeginDrawing();
        _renderer.DrawScreen(_frame);
        Renderer?.Invoke(this);
        RL.EndDrawing();
        _drewThisFrame = true;
        if (!_firstFrameReported) ReportFirstFrame();
    }

    private bool _firstFrameReported;

    /// <summary>The start-up figure: from the process's start to the first picture handed to the screen.</summary>
    private void ReportFirstFrame()
    {
        _firstFrameReported = true;
        var sinceStart = DateTime.Now - System.Diagnostics.Process.GetCurrentProcess().StartTime;
        Log.Info($"{FirstFrameLogPrefix}{sinceStart.TotalMilliseconds.ToString("0", System.Globalization.CultureInfo.InvariantCulture)} ms after the process started");
    }

    /// <summary>Start of the log line that tells when the first frame reached the screen.</summary>
    public const string FirstFrameLogPrefix = "[Window] first frame drawn ";

    /// <summary>Frames per second over the last second, as raylib counts them.</summary>
    public static int CurrentFps => RL.GetFPS();

    private static void SaveScreenshot(string path)
    {
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        var image = RL.LoadImageFromScreen();
        RL.ExportImage(image, full);
        RL.UnloadImage(image);
        Console.WriteLine($"Screenshot saved to {full}");
    }
}
