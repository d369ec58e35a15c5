/*
 * Turns a picture into a new one of the same size in three passes: luminance, edge flags,
 * painting. The source is only read, and the flags are complete before painting starts, so painted
 * squares never count as edges themselves.
 */
using Batik.Engine.Imaging;

namespace Batik.App.Customization.Export;

/// <summary>
/// Black-on-white outline of a picture: Sobel edges of its luminance, each edge pixel widened to a square.
/// Plain per-pixel passes over one luminance array, one edge flag array and the output colours.
/// </summary>
public static class OutlineSketch
{
    public const string TextureName = "CustomizationOutlineSketch";

    public static Picture Create(Picture source, float threshold, int thickness)
    {
        int w = source.Width, h = source.Height;
        var lum = Luminance(source);
        var edges = Edges(lum, w, h, threshold);
        return Paint(edges, w, h, Math.Max(thickness, 0));
    }

    /// <summary>
    /// Alpha is ignored, so a transparent pixel counts with its stored colour.
    /// </summary>
    private static float[] Luminance(Picture p)
    {
        var px = p.Pixels;
        var lum = new float[p.Width * p.Height];
        for (int i = 0; i < lum.Length; i++)
            lum[i] = (0.2126f * px[i * 4] + 0.7152f * px[i * 4 + 1] + 0.0722f * px[i * 4 + 2]) / 255f;
        return lum;
    }

    private static bool[] Edges(float[] y, int w, int h, float threshold)
    {
        var edges = new bool[w * h];
        // The outermost pixels lack a full 3x3 neighbourhood and stay unflagged; a picture under 3
        // pixels wide or high comes out all white.
        for (int row = 1; row <= h - 2; row++)
            for (int x = 1; x <= w - 2; x++)
            {
                int i = row * w + x, up = i + w, down = i - w;
                float gx = (y[down + 1] + 2 * y[i + 1] + y[up + 1]) - (y[down - 1] + 2 * y[i - 1] + y[up - 1]);
                float gy = (y[up - 1] + 2 * y[up] + y[up + 1]) - (y[down - 1] + 2 * y[down] + y[down + 1]);
                // A straight black-to-white step gives gx = 4, scaled here to 1, so a threshold of
                // 0.16 needs a straight step of about 0.16 in luminance.
                float strength = MathF.Min(0.25f * MathF.Sqrt(gx * gx + gy * gy), 1f);
                edges[i] = strength >= threshold;
            }
        return edges;
    }

    private static Picture Paint(bool[] edges, int w, int h, int t)
    {
        var result = Picture.Filled(w, h, Color32.White);
        var px = result.Pixels;
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                if (!edges[y * w + x]) continue;
                // With t = 1 an edge pixel becomes a 3x3 square, clipped at the picture's sides; t
                // = 0 paints just the pixel.
                for (int yy = Math.Max(0, y - t); yy <= Math.Min(h - 1, y + t); yy++)
                    for (int xx = Math.Max(0, x - t); xx <= Math.Min(w - 1, x + t); xx++)
                    {
                        int o = (yy * w + xx) * 4;
                        px[o] = 0; px[o + 1] = 0; px[o + 2] = 0;
                    }
            }
        result.MarkChanged();
        return result;
    }
}
