using System.Numerics;
using Batik.Engine.Platform;
using Batik.Engine.UI;

namespace Batik.Engine.Rendering;

/// <summary>
/// Builds what the screen shows: screen cameras by depth (their background, world content and world canvases),
/// then screen-space canvases by sort order, then cameras marked to draw over the UI.
/// </summary>
public static class FrameRenderer
{
    public static Imaging.Color32 DefaultClear { get; set; } = new(243, 233, 210);

    /// <summary>Cameras with a target texture that are enabled render into it each frame.</summary>
    public static void RenderTargets()
    {
        foreach (var cam in Camera.Live.ToArray())
            if (cam.IsActiveAndEnabled && cam.TargetTexture != null) cam.Render();
    }

    public static void BuildScreen(DrawList list)
    {
        list.Reset(Screen.Width, Screen.Height);
        list.Clear(DefaultClear);
        var cams = Camera.Live.Where(c => c.IsActiveAndEnabled && c.TargetTexture == null).OrderBy(c => c.Depth).ToList();
        foreach (var c in cams) if (!c.DrawOverUI) c.BuildDrawList(list);
        var full = new Rect(0, 0, Screen.Width, Screen.Height);
        foreach (var canvas in Canvas.OverlayRoots()) UiTraversal.Walk(canvas, canvas.RootMatrix(null), full, list, null);
        foreach (var c in cams) if (c.DrawOverUI) c.BuildDrawList(list, clear: false);
    }
}
