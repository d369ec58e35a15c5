/*
 * Builds a field in layers, where each layer paints over the one before. PaintField lays a dotted
 * ground, then scatters tendrils, then mountains, then winged fans, so the fans end up on top.
 * Tendril, Meru and Lar each draw one figure at the place they are given and take their remaining
 * variation from the shared brush.Random, which makes the order of calls part of the result.
 */
using Batik.MotifArt.Art;
using SkiaSharp;
using P = Batik.MotifArt.Art.BatikPalette;

namespace Batik.MotifArt.Motifs;

/// <summary>Semen: free-growing tendrils and shoots with meru mountains and lar wings between them.</summary>
public sealed class SemenPainter : IMotifPainter
{
    public string Slug => "semen";

    public MotifStyle Style { get; } = new(P.WaxCream, P.SoganDark, P.Ivory, [P.Sogan, P.SoganLight, P.Indigo, P.SogaGold], P.SoganDark);

    public void PaintField(BatikBrush brush, float size)
    {
        var rng = brush.Random;
        using (var ground = new SKPath())
        {
            ground.AddRect(new SKRect(0, 0, size, size));
            brush.Cecek(ground, brush.Shade(P.SoganLight, 0.2f), 13f, 1.2f);
        }
        for (int t = 0; t < 46; t++) Tendril(brush, rng.Range(0, size), rng.Range(0, size), rng.Range(0, MathF.Tau));
        // Integer division spreads the twelve mountains over 4 columns and 3 rows: m = 6 gives
        // column 2, row 1. The jitter then hides the grid.
        for (int m = 0; m < 12; m++) Meru(brush, (m % 4 + 0.5f) * size / 4 + rng.Range(-80, 80), (m / 4 + 0.5f) * size / 3 + rng.Range(-80, 80), rng.Range(50, 85));
        for (int w = 0; w < 12; w++) Lar(brush, rng.Range(60, size - 60), rng.Range(60, size - 60), rng.Range(50, 85), rng.Range(-40, 40));
    }

    /// <summary>
    /// Walks nine steps of 42 units, turning up to 0.7 radians either way at each, then hangs
    /// leaves and buds on the points. Nothing keeps the walk inside the field, so a stem may run
    /// off its edge.
    /// </summary>
    private void Tendril(BatikBrush brush, float x, float y, float heading)
    {
        var rng = brush.Random;
        var pts = new List<SKPoint> { new(x, y) };
        for (int i = 0; i < 9; i++)
        {
            heading += rng.Range(-0.7f, 0.7f);
            x += MathF.Cos(heading) * 42; y += MathF.Sin(heading) * 42;
            pts.Add(new SKPoint(x, y));
        }
        using var stem = Shapes.SmoothOpen(pts);
        brush.Canting(stem, Style.Ink, 3.4f, 1f);
        // Starts at 1 because a leaf's angle needs the segment that leads to its point.
        for (int i = 1; i < pts.Count; i++)
        {
            var p = pts[i];
            // Degrees from here: the segment's direction plus or minus 50, so leaves alternate
            // sides of the stem.
            float a = MathF.Atan2(pts[i].Y - pts[i - 1].Y, pts[i].X - pts[i - 1].X) * 180 / MathF.PI + (i % 2 == 0 ? 50 : -50);
            float len = rng.Range(28, 48);
            float rad = a * MathF.PI / 180;
            // The centre lies half a leaf length from the stem point along the leaf's angle, so
            // the leaf grows outward from the stem.
            using var leaf = Shapes.Lens(p.X + MathF.Cos(rad) * len * 0.5f, p.Y + MathF.Sin(rad) * len * 0.5f, len, len * 0.3f, a, rng.Range(-3, 3));
            brush.Ornament(leaf, rng.Pick(Style.Dyes), Style.Ink, 1.6f);
            if (rng.Chance(0.3))
            {
                using var bud = Shapes.Flower(p.X, p.Y, rng.Range(12, 20), rng.Next(5, 8), rng.Range(0, 90));
                brush.Ornament(bud, Style.Wax, Style.Ink, 1.4f);
                brush.Dot(p.X, p.Y, 3, P.Mengkudu);
            }
        }
    }

    /// <summary>
    /// Traces a stepped outline from the left foot up to the peak at cy - 0.8s and down to the
    /// right foot. Odd points sit 8 units lower, which makes the slopes jagged: with s = 50 and 4
    /// steps, the left side passes cy + 20.5, then cy - 5.
    /// </summary>
    private void Meru(BatikBrush brush, float cx, float cy, float s)
    {
        var rng = brush.Random;
        using var p = new SKPath();
        p.MoveTo(cx - s, cy + s * 0.6f);
        int steps = rng.Next(3, 6);
        for (int i = 0; i <= steps; i++)
        {
            // Without the cast, integer division would give 0 until the last step.
            float t = i / (float)steps;
            p.LineTo(cx - s + t * s, cy + s * 0.6f - t * s * 1.4f + (i % 2) * 8);
        }
        for (int i = 1; i <= steps; i++)
        {
            float t = i / (float)steps;
            p.LineTo(cx + t * s, cy - s * 0.8f + t * s * 1.4f + (i % 2) * 8);
        }
        p.Close();
        brush.Ornament(p, P.Sogan, Style.Ink, 2.4f);
        brush.Sawut(p, Style.Wax, 5.5f, rng.Range(-20, 20), 1.2f);
    }

    private void Lar(BatikBrush brush, float cx, float cy, float s, float tilt)
    {
        var rng = brush.Random;
        int feathers = rng.Next(5, 8);
        for (int f = 0; f < feathers; f++)
        {
            // Feathers fan out from tilt - 60 and stop one step short of tilt + 60: six of them
            // sit at -60, -40, up to 40 around the tilt.
            float a = tilt - 60 + f * 120f / feathers;
            float rad = a * MathF.PI / 180;
            float len = s * (1 - f * 0.06f);
            using var feather = Shapes.Lens(cx + MathF.Cos(rad) * len * 0.5f, cy + MathF.Sin(rad) * len * 0.5f, len, len * 0.14f, a);
            brush.Ornament(feather, f % 2 == 0 ? P.Indigo : Style.Wax, Style.Ink, 1.6f);
        }
        // Drawn last to cover the point where the feathers meet.
        brush.Dot(cx, cy, s * 0.12f, Style.Ink);
    }
}
