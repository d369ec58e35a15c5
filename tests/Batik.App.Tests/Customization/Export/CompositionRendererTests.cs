using System.Numerics;
using Batik.App.Customization.Canvas;
using Batik.App.Customization.Export;
using Batik.Engine.Imaging;

namespace Batik.App.Tests.Customization.Export;

public class CompositionRendererTests
{
    private static readonly Color32 Paper = Color32.White;

    /// <summary>Three cut-outs, one with a transparent hole, turned, scaled, flipped and overlapping.</summary>
    internal static CanvasComposition KnownComposition()
    {
        var c = new CanvasComposition { CanvasSize = new Vector2(300, 200) };
        // Pictures large enough that a texel is smaller than the margin the comparison keeps from colour changes.
        var stripes = new Picture(64, 64);
        for (int y = 0; y < 64; y++)
            for (int x = 0; x < 64; x++) stripes.SetPixel(x, y, x < 32 ? new Color32(31, 42, 68) : new Color32(201, 162, 39));
        var a = c.Add(stripes, "stripes", null);
        c.MoveTo(a, new Vector2(-60, 20));
        c.RotateBy(a, 30);
        c.FlipHorizontal(a);
        var ring = Picture.Filled(40, 40, new Color32(142, 43, 33));
        for (int y = 12; y < 28; y++)
            for (int x = 12; x < 28; x++) ring.SetPixel(x, y, Color32.Clear);
        var b = c.Add(ring, "ring", null);
        c.SetScale(b, 0.6f);
        c.MoveTo(b, new Vector2(50, -20));
        var leaf = c.Add(Picture.Filled(4, 12, new Color32(79, 107, 58)), "leaf", null);
        c.MoveTo(leaf, new Vector2(90, 10));
        c.RotateBy(leaf, -75);
        return c;
    }

    /// <summary>What the canvas shows at a point: the colour of the topmost visible layer pixel there, else the paper.</summary>
    internal static Color32 Expected(CanvasComposition c, Vector2 canvasPoint)
    {
        for (int i = c.DrawOrder.Count - 1; i >= 0; i--)
            if (c.DrawOrder[i].ColourAt(canvasPoint) is { A: > 0 } colour) return colour;
        return Paper;
    }

    [Fact]
    public void TheRenderedPictureShowsEachLayerWhereTheCompositionHasIt()
    {
        var c = KnownComposition();
        var picture = CompositionRenderer.Render(c, 600, 400, Paper);
        int compared = 0;
        for (int py = 1; py < 400; py += 3)
            for (int px = 1; px < 600; px += 3)
            {
                // Pixel centre in canvas units (y up); edges are anti-aliased, so only points whose neighbourhood agrees count.
                var p = new Vector2((px + 0.5f) / 2f - 150, 100 - (py + 0.5f) / 2f);
                var expected = Expected(c, p);
                if (new[] { new Vector2(1.5f, 0), new Vector2(-1.5f, 0), new Vector2(0, 1.5f), new Vector2(0, -1.5f) }.Any(d => Expected(c, p + d) != expected)) continue;
                var actual = picture.GetPixel(px, 399 - py);
                Assert.True(Close(expected, actual), $"pixel ({px},{py}): expected {expected}, rendered {actual}");
                compared++;
            }
        Assert.True(compared > 20000);
    }

    private static bool Close(Color32 a, Color32 b)
        => Math.Abs(a.R - b.R) <= 3 && Math.Abs(a.G - b.G) <= 3 && Math.Abs(a.B - b.B) <= 3 && Math.Abs(a.A - b.A) <= 3;
}
