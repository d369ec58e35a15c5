using System.Numerics;

namespace Batik.Engine.Imaging;

/// <summary>
/// Painting on a picture on the CPU (free drawing, generated patterns): round brush stamps, stroked lines and
/// filled shapes with alpha blending. Coordinates are pixels with y up from the bottom row, as pictures store them.
/// </summary>
public static class PicturePainter
{
    /// <summary>Blends a round brush of the given radius (soft edge one pixel wide) centred at (x, y).</summary>
    public static void Stamp(Picture p, float x, float y, float radius, Color32 colour, bool markChanged = true)
    {
        int x0 = Math.Max(0, (int)MathF.Floor(x - radius - 1)), x1 = Math.Min(p.Width - 1, (int)MathF.Ceiling(x + radius + 1));
        int y0 = Math.Max(0, (int)MathF.Floor(y - radius - 1)), y1 = Math.Min(p.Height - 1, (int)MathF.Ceiling(y + radius + 1));
        for (int py = y0; py <= y1; py++)
            for (int px = x0; px <= x1; px++)
            {
                float d = MathF.Sqrt((px + 0.5f - x) * (px + 0.5f - x) + (py + 0.5f - y) * (py + 0.5f - y));
                float cover = Math.Clamp(radius + 0.5f - d, 0, 1);
                if (cover > 0) Blend(p, px, py, colour, cover);
            }
        if (markChanged) p.MarkChanged();
    }

    /// <summary>A line of round stamps spaced a quarter of the radius apart, so strokes have no gaps.</summary>
    public static void Line(Picture p, Vector2 from, Vector2 to, float radius, Color32 colour)
    {
        float length = Vector2.Distance(from, to);
        int steps = Math.Max(1, (int)MathF.Ceiling(length / MathF.Max(0.5f, radius * 0.25f)));
        // Coverage per pixel is the maximum over the stamps, so overlapping stamps do not darken the stroke.
        var cover = new Dictionary<int, float>();
        for (int i = 0; i <= steps; i++)
        {
            var c = Vector2.Lerp(from, to, i / (float)steps);
            int x0 = Math.Max(0, (int)MathF.Floor(c.X - radius - 1)), x1 = Math.Min(p.Width - 1, (int)MathF.Ceiling(c.X + radius + 1));
            int y0 = Math.Max(0, (int)MathF.Floor(c.Y - radius - 1)), y1 = Math.Min(p.Height - 1, (int)MathF.Ceiling(c.Y + radius + 1));
            for (int py = y0; py <= y1; py++)
                for (int px = x0; px <= x1; px++)
                {
                    float d = Vector2.Distance(new Vector2(px + 0.5f, py + 0.5f), c);
                    float v = Math.Clamp(radius + 0.5f - d, 0, 1);
                    int key = py * p.Width + px;
                    if (v > 0 && (!cover.TryGetValue(key, out var old) || v > old)) cover[key] = v;
                }
        }
        foreach (var (key, v) in cover) Blend(p, key % p.Width, key / p.Width, colour, v);
        p.MarkChanged();
    }

    /// <summary>Fills an axis-aligned ellipse, optionally rotated by <paramref name="degrees"/> about its centre.</summary>
    public static void FillEllipse(Picture p, Vector2 centre, Vector2 radii, Color32 colour, float degrees = 0)
    {
        float r = MathF.Max(radii.X, radii.Y) + 1;
        float cos = MathF.Cos(degrees * MathF.PI / 180), sin = MathF.Sin(degrees * MathF.PI / 180);
        int x0 = Math.Max(0, (int)(centre.X - r)), x1 = Math.Min(p.Width - 1, (int)(centre.X + r));
        int y0 = Math.Max(0, (int)(centre.Y - r)), y1 = Math.Min(p.Height - 1, (int)(centre.Y + r));
        for (int py = y0; py <= y1; py++)
            for (int px = x0; px <= x1; px++)
            {
                float dx = px + 0.5f - centre.X, dy = py + 0.5f - centre.Y;
                float u = (dx * cos + dy * sin) / radii.X, v = (-dx * sin + dy * cos) / radii.Y;
                float d = MathF.Sqrt(u * u + v * v);
                float cover = Math.Clamp((1 - d) * MathF.Min(radii.X, radii.Y) + 0.5f, 0, 1);
                if (cover > 0) Blend(p, px, py, colour, cover);
            }
        p.MarkChanged();
    }

    public static void FillRect(Picture p, int x, int y, int w, int h, Color32 colour)
    {
        for (int py = Math.Max(0, y); py < Math.Min(p.Height, y + h); py++)
            for (int px = Math.Max(0, x); px < Math.Min(p.Width, x + w); px++) Blend(p, px, py, colour, 1);
        p.MarkChanged();
    }

    /// <summary>
    /// A copy of a pattern (tinted, alpha scaled by the tint's alpha) laid over an opaque colour: an opaque tile,
    /// so a patterned background costs one fill.
    /// </summary>
    public static Picture FlattenOver(Picture pattern, Color32 baseColour, Color32 tint)
    {
        var tile = Picture.Filled(pattern.Width, pattern.Height, baseColour with { A = 255 });
        var src = pattern.Pixels;
        for (int i = 0, px = 0; i < src.Length; i += 4, px++)
        {
            var c = new Color32((byte)(src[i] * tint.R / 255), (byte)(src[i + 1] * tint.G / 255), (byte)(src[i + 2] * tint.B / 255), 255);
            Blend(tile, px % tile.Width, px / tile.Width, c, src[i + 3] / 255f * tint.A / 255f);
        }
        tile.MarkChanged();
        return tile;
    }

    /// <summary>Source-over blend of a colour with extra coverage into one pixel.</summary>
    public static void Blend(Picture p, int x, int y, Color32 c, float coverage)
    {
        int i = (y * p.Width + x) * 4;
        var px = p.Pixels;
        float sa = c.A / 255f * coverage;
        if (sa <= 0) return;
        float da = px[i + 3] / 255f;
        float oa = sa + da * (1 - sa);
        if (oa <= 0) return;
        px[i] = (byte)MathF.Round((c.R * sa + px[i] * da * (1 - sa)) / oa);
        px[i + 1] = (byte)MathF.Round((c.G * sa + px[i + 1] * da * (1 - sa)) / oa);
        px[i + 2] = (byte)MathF.Round((c.B * sa + px[i + 2] * da * (1 - sa)) / oa);
        px[i + 3] = (byte)MathF.Round(oa * 255);
    }
}
