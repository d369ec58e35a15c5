using System.Numerics;
using Batik.App.Customization.Canvas;
using Batik.Engine.Imaging;
using Batik.Engine.Rendering;

namespace Batik.App.Customization.Export;

/// <summary>
/// Draws the composition's layers, and nothing else, into an off-screen target of any size: the picture that is
/// downloaded and the one the outline sketch is traced from. Selection boxes, the tray and toasts live only on the
/// screen, so they can never end up in either.
/// </summary>
public static class CompositionRenderer
{
    public static Picture Render(CanvasComposition composition, int width, int height, Color32 background)
    {
        var list = BuildDrawList(composition, width, height, background);
        using var target = new RenderTexture(width, height);
        target.Render(list);
        return target.ReadPixels();
    }

    public static DrawList BuildDrawList(CanvasComposition composition, int width, int height, Color32 background)
    {
        var list = new DrawList();
        list.Reset(width, height);
        list.Clear(background);
        var bounds = composition.Bounds;
        // Canvas units (y up, origin at the centre) to target pixels (y down, origin top left).
        var canvasToTarget = Matrix3x2.CreateTranslation(-bounds.XMin, -bounds.YMax)
            * Matrix3x2.CreateScale(width / bounds.Width, -height / bounds.Height);
        foreach (var layer in composition.DrawOrder)
        {
            // A draw command's frame runs x right, y down from the rect's top left; the layer's runs y up from its centre.
            var frameToLocal = new Matrix3x2(1, 0, 0, -1, -layer.Size.X / 2, layer.Size.Y / 2);
            var m = frameToLocal * layer.LocalToCanvas * canvasToTarget;
            list.Texture(m, new Rect(0, 0, layer.Size.X, layer.Size.Y), layer.Texture, new Rect(0, 0, 1, 1), Color32.White);
        }
        return list;
    }
}
