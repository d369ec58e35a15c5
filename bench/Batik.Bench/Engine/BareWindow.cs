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

    public static int Run()
    {
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        RL.InitWindow(1280, 720, "bare");
        RL.BeginDrawing();
        RL.ClearBackground(Color.RayWhite);
        RL.EndDrawing();
        RL.CloseWindow();
        return 0;
    }
}
