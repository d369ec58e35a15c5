/*
 * Checks the two export paths, the composition's download or sketch and the sketch made straight
 * from a source picture, by pixel and by size. The sketch test renders at one pixel per canvas
 * unit, so a pixel's distance to a layer edge, computed independently by DistanceToEdge, can be
 * compared directly with where the outline was drawn.
 */
using System.Numerics;
using Batik.App.Customization.Canvas;
using Batik.App.Customization.Export;
using Batik.Engine.Imaging;

namespace Batik.App.Tests.Customization.Export;

public class CompositionExportTests
{
    [Fact]
    public void TheSketchOfAKnownCompositionHasItsEdgesExactlyWhereTheLayersEdgesAre()
    {
        // Two dark squares on a 200 x 100 canvas, drawn at 1 pixel per unit: one of 40 x 40 at the centre-left,
        // one turned and overlapping nothing at the right.
        var c = new CanvasComposition { CanvasSize = new Vector2(200, 100) };
        var a = c.Add(Picture.Filled(8, 8, new Color32(31, 42, 68)), "a", null);   // 55 x 55
        c.MoveTo(a, new Vector2(-50, 0));
        var b = c.Add(Picture.Filled(8, 8, new Color32(142, 43, 33)), "b", null);
        c.SetScale(b, 0.5f);
        c.MoveTo(b, new Vector2(50, 0));
        // Layer b is 27.5 wide at half scale and reaches 19.4 from its centre once turned, so it
        // spans 30.6 to 69.4 while a ends at -22.5. The outlines cannot merge.
        c.RotateBy(b, 45);
        var sketch = CompositionExport.RenderSketch(c, new Vector2(200, 100), new ExportSettings());
        Assert.Equal((200, 100), (sketch.Width, sketch.Height));

        int black = 0;
        for (int y = 0; y < 100; y++)
            for (int x = 0; x < 200; x++)
            {
                // Pixel centre in canvas units, with the origin in the middle: pixel (0, 0) is
                // (-99.5, -49.5), so row 0 is the canvas bottom.
                var p = new Vector2(x + 0.5f - 100, y + 0.5f - 50);
                float d = MathF.Min(DistanceToEdge(a, p), DistanceToEdge(b, p));
                bool isBlack = sketch.GetPixel(x, y) == Color32.Black;
                // Distances from 1.5 to 3.5 may be black or white, which leaves room for the width
                // of the line.
                if (isBlack) { black++; Assert.True(d <= 3.5f, $"outline at ({x},{y}) is {d:0.0} from any layer edge"); }
                else Assert.True(d >= 1.5f, $"no outline at ({x},{y}), {d:0.0} from a layer edge");
            }
        Assert.True(black > 4 * 55 + 4 * 27);
    }

    [Fact]
    public void TheDownloadHasTheExportSizeAndTheFallbackSketchLeavesTheSourceUntouched()
    {
        var c = new CanvasComposition { CanvasSize = new Vector2(600, 300) };
        c.Add(Picture.Filled(4, 4, Color32.Black), "a", null);
        var download = CompositionExport.RenderDownload(c, new ExportSettings());
        Assert.Equal((1024, 512), (download.Width, download.Height));

        var source = Picture.Filled(2000, 1000, new Color32(90, 90, 90));
        // Cloned because comparing the live array with itself would hide a change made in place.
        var before = (byte[])source.Pixels.Clone();
        var sketch = CompositionExport.SketchFromSource(source, new ExportSettings());
        Assert.Equal((1024, 512), (sketch.Width, sketch.Height));
        Assert.Equal(before, source.Pixels);
    }

    /// <summary>Distance from a canvas point to the outline of a layer's turned, scaled rectangle.</summary>
    private static float DistanceToEdge(CanvasLayer layer, Vector2 p)
    {
        // Working in the layer's own space turns the rotated rectangle into an upright one centred
        // on zero; the final multiplication by Scale brings the distance back to canvas units.
        Matrix3x2.Invert(layer.LocalToCanvas, out var inv);
        var local = Vector2.Transform(p, inv);
        var half = layer.Size / 2;
        float dx = MathF.Abs(local.X) - half.X, dy = MathF.Abs(local.Y) - half.Y;
        // With a half size of 20, the point (23, 24) is 5 outside by the 3-4-5 triangle, and (15,
        // 0) gives -5, a distance of 5 from inside.
        float outside = new Vector2(MathF.Max(dx, 0), MathF.Max(dy, 0)).Length();
        float inside = MathF.Min(MathF.Max(dx, dy), 0);
        return MathF.Abs(outside + inside) * layer.Scale;
    }
}
