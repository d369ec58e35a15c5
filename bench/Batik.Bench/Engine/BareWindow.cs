using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Batik.Bench.Engine;

/// <summary>
/// The baseline of the start-up figure, run as its own process (`Batik.Bench --bare-window`): a bare raylib
/// window that draws one frame and closes, against the app's first frame (`Batik.Desktop --frames 1`).
/// </summary>
internal static class BareWindow
{
    public const string Argument = "--bare-window";

    /// <summary>Start of the line the bare window prints when its frame is on the screen.</summary>
    public const string FirstFramePrefix = "bare window first frame drawn ";

    public static int Run()
    {
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        RL.InitWindow(1280, 720, "bare");
        RL.BeginDrawing();
        RL.ClearBackground(Color.RayWhite);
        RL.EndDrawing();
        // Timed like the app's own line, from the process's start to the first picture on the screen.
        var sinceStart = DateTime.Now - System.Diagnostics.Process.GetCurrentProcess().StartTime;
        Console.WriteLine(FirstFramePrefix + sinceStart.TotalMilliseconds.ToString("0", System.Globalization.CultureInfo.InvariantCulture) + " ms");
        RL.CloseWindow();
        return 0;
    }
}
