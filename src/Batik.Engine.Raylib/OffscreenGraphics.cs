using Batik.Engine.Rendering;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Batik.Engine.Raylib;

/// <summary>
/// A hidden raylib window whose only use is the GPU: while it is open, render textures are drawn and read back
/// by the window's backend (tools, tests and benchmarks that need the real GPU path without showing anything).
/// </summary>
public static class OffscreenGraphics
{
    private static RaylibRenderer? _renderer;
    private static IRenderBackend? _previous;

    public static bool IsOpen => _renderer != null;

    public static bool TryOpen(out string reason)
    {
        if (_renderer != null) { reason = ""; return true; }
        if (!WindowHost.DisplayAvailable(out reason)) return false;
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        RL.SetConfigFlags(ConfigFlags.HiddenWindow);
        RL.InitWindow(64, 64, "Batik offscreen");
        if (!RL.IsWindowReady()) { reason = "the graphics system refused to open a window"; return false; }
        _renderer = new RaylibRenderer();
        _previous = RenderBackend.Current;
        RenderBackend.Current = _renderer;
        return true;
    }

    public static void Close()
    {
        if (_renderer == null) return;
        RenderBackend.Current = _previous ?? RenderBackend.SoftwareRenderer;
        _renderer.Dispose();
        _renderer = null;
        RL.CloseWindow();
    }
}
