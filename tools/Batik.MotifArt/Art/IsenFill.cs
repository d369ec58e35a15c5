/*
 * Covers a region with a background colour and then draws one small repeating pattern over it in
 * ink. Apply clips the canvas to the region and walks a grid over the region's bounding box, so
 * the loops may overshoot the outline and the clip trims the excess. Dot and hatch fills are
 * handed to the brush, while the other kinds build their own paths, some with help from Shapes.
 * Cell sizes derive from one length, so scale resizes spacing and stroke together.
 */
using SkiaSharp;

namespace Batik.MotifArt.Art;

/// <summary>Fills a region with one isen-isen pattern, jittered by the brush's random stream.</summary>
public static class IsenFill
{
    /// <summary>
    /// Enum.GetValues returns the members in numeric order, so adding or reordering IsenKind
    /// members changes which kind a given index selects here.
    /// </summary>
    public static readonly IReadOnlyList<IsenKind> All = Enum.GetValues<IsenKind>();

    public static void Apply(BatikBrush brush, SKPath region, IsenKind kind, SKColor background, SKColor ink, float scale)
    {
        var rng = brush.Random;
        var canvas = brush.Canvas;
        brush.Fill(region, background);
        // Save pairs with the Restore after the switch. Without it the clip would stay on the
        // shared canvas and cut off whatever is drawn next.
        canvas.Save();
        canvas.ClipPath(region, SKClipOperation.Intersect, true);
        var b = region.Bounds;
        // Base cell length in pixels: scale 1 gives 14. Scale must be above zero, because the grid
        // loops advance by multiples of s and a zero step would never reach their bound.
        float s = 14f * scale;
        switch (kind)
        {
            case IsenKind.Cecek:
                brush.Cecek(region, ink, s * 0.8f, s * 0.16f);
                break;
            case IsenKind.Sawut:
                brush.Sawut(region, ink, s * 0.5f, rng.Range(0, 180), Math.Max(1f, s * 0.08f));
                break;
            case IsenKind.Sisik:
                // Rows sit 0.6 of a cell apart, closer than an arc is wide, so the scales overlap.
                // At s = 14 rows are 8.4 pixels apart and alternate rows shift by 7. Starting one
                // cell left and running one past the right and bottom leaves no bare edge.
                for (float y = b.Top; y < b.Bottom + s; y += s * 0.6f)
                {
                    float off = ((int)((y - b.Top) / (s * 0.6f)) % 2) * s * 0.5f;
                    for (float x = b.Left - s + off; x < b.Right + s; x += s)
                    {
                        using var arc = new SKPath();
                        // Starting at 0 degrees and sweeping 180 runs clockwise on a y-down
                        // canvas, which gives the lower half of the circle.
                        arc.AddArc(new SKRect(x - s * 0.5f, y - s * 0.5f, x + s * 0.5f, y + s * 0.5f), 0, 180);
                        brush.Canting(arc, ink, Math.Max(1f, s * 0.09f), 0.4f);
                    }
                }
                break;
            case IsenKind.Kotak:
                for (float y = b.Top; y < b.Bottom; y += s)
                    for (float x = b.Left; x < b.Right; x += s)
                        if ((((int)((x - b.Left) / s) + (int)((y - b.Top) / s)) & 1) == 0)
                        {
                            using var sq = new SKPath();
                            float j = rng.Range(-0.08f, 0.08f) * s;
                            // Rounded like a wax-drawn square; sharp checker corners would hoard a tracker's features.
                            sq.AddRoundRect(new SKRect(x + j, y - j, x + s * 0.9f + j, y + s * 0.9f - j), s * 0.25f, s * 0.25f);
                            brush.Fill(sq, ink);
                        }
                break;
            case IsenKind.Gringsing:
                for (float y = b.Top; y < b.Bottom + s; y += s * 0.85f)
                {
                    float off = ((int)((y - b.Top) / (s * 0.85f)) % 2) * s * 0.5f;
                    for (float x = b.Left - s + off; x < b.Right + s; x += s)
                    {
                        // The radius is 0.357 to 0.462 of a cell, so rings in one row, a full cell
                        // apart, keep a gap between their nominal outlines.
                        using var c = Shapes.Circle(x, y, s * 0.42f * rng.Range(0.85f, 1.1f));
                        brush.Canting(c, ink, Math.Max(1f, s * 0.1f), 0.4f);
                        brush.Dot(x, y, s * 0.1f, ink);
                    }
                }
                break;
            case IsenKind.Zigzag:
                for (float y = b.Top; y < b.Bottom + s; y += s * 0.7f)
                {
                    using var z = new SKPath();
                    z.MoveTo(b.Left - s, y);
                    bool up = true;
                    for (float x = b.Left - s; x < b.Right + s; x += s * 0.5f)
                    {
                        // Points alternate a quarter cell above and below the row line, half a
                        // cell apart. The line begins a cell left of the bounds, so its uneven
                        // start is clipped away.
                        z.LineTo(x, y + (up ? -s * 0.25f : s * 0.25f) + rng.Range(-0.05f, 0.05f) * s);
                        up = !up;
                    }
                    brush.Canting(z, ink, Math.Max(1f, s * 0.1f), 0.4f);
                }
                break;
            case IsenKind.MiniKawung:
                for (float y = b.Top; y < b.Bottom + s; y += s * 1.4f)
                    for (float x = b.Left; x < b.Right + s; x += s * 1.4f)
                        for (int k = 0; k < 4; k++)
                        {
                            float a = 45 + 90 * k;
                            float rad = a * MathF.PI / 180f;
                            // Four ellipses point along the diagonals at 45, 135, 225 and 315
                            // degrees. At s = 14 each centre lies 4.9 pixels out with a
                            // half-length of 4.48, so the inner tips stop just short of the
                            // middle.
                            using var e = Shapes.Ellipse(x + MathF.Cos(rad) * s * 0.35f, y + MathF.Sin(rad) * s * 0.35f, s * 0.32f, s * 0.17f, a);
                            brush.Fill(e, ink);
                        }
                break;
            case IsenKind.Ukel:
                for (float y = b.Top; y < b.Bottom + s; y += s * 1.2f)
                    for (float x = b.Left; x < b.Right + s; x += s * 1.2f)
                    {
                        using var spiral = new SKPath();
                        float start = rng.Range(0, MathF.Tau);
                        for (int t = 0; t <= 24; t++)
                        {
                            float a = start + t * 0.45f;
                            // The radius grows with each step while the angle advances 0.45
                            // radians, about 1.7 turns in all. At s = 14 it runs from 0.7 to about
                            // 8.1 pixels, under half the 16.8 pixel spacing, so neighbouring
                            // spirals stay apart.
                            float r = s * 0.05f + t * s * 0.022f;
                            var pt = new SKPoint(x + MathF.Cos(a) * r, y + MathF.Sin(a) * r);
                            if (t == 0) spiral.MoveTo(pt); else spiral.LineTo(pt);
                        }
                        brush.Canting(spiral, ink, Math.Max(1f, s * 0.09f), 0.3f);
                    }
                break;
        }
        canvas.Restore();
    }
}
