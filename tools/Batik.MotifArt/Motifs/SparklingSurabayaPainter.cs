/*
 * Builds a night-like field from back to front: glitter first, then groups of concentric rings,
 * then star bursts on top. PaintField does it all in one pass with brush.Random, and the later
 * layers are allowed to cover the earlier ones. Moving a loop would change both what hides what
 * and the random values that follow.
 */
using Batik.MotifArt.Art;
using SkiaSharp;
using P = Batik.MotifArt.Art.BatikPalette;

namespace Batik.MotifArt.Motifs;

/// <summary>Sparkling (Surabaya): bursts of light and rippling rings, after the city's "Sparkling Surabaya" image.</summary>
public sealed class SparklingSurabayaPainter : IMotifPainter
{
    public string Slug => "sparkling-surabaya";

    public MotifStyle Style { get; } = new(P.Indigo, P.Charcoal, P.WaxCream, [P.SogaGold, P.Ochre, P.WaxCream, P.MengkuduBright, P.SkyWash], P.SogaGold);

    public void PaintField(BatikBrush brush, float size)
    {
        var rng = brush.Random;
        // Glitter: irregular specks of light, big enough to survive a blurry camera.
        brush.WaxDrops(new SKRect(0, 0, size, size), 380, 3.5f, 8.5f, [P.WaxCream, P.SogaGold, P.SkyWash]);
        for (int r = 0; r < 22; r++)
        {
            float x = rng.Range(0, size), y = rng.Range(0, size);
            int rings = rng.Next(3, 7);
            float gap = rng.Range(9, 16);
            for (int k = 1; k <= rings; k++)
            {
                // Radii grow evenly from the centre: a gap of 10 gives rings at 22, 44 and 66, in
                // alternating blues.
                using var ring = Shapes.Circle(x, y, k * gap * 2.2f);
                brush.Canting(ring, k % 2 == 0 ? P.IndigoLight : P.IndigoMid, rng.Range(2, 4), 1.2f);
            }
        }
        for (int i = 0; i < 150; i++)
        {
            float x = rng.Range(0, size), y = rng.Range(0, size);
            float outer = rng.Range(14, 46);
            int points = rng.Next(4, 9);
            float turn = rng.Range(0, 90);
            // Inner corners sit at 18 to 32 percent of the outer radius, which keeps the rays
            // thin.
            using var burst = Shapes.IrregularStar(rng, x, y, outer, outer * rng.Range(0.18f, 0.32f), points, turn);
            brush.Ornament(burst, rng.Pick(Style.Dyes), Style.Ink, 1.6f);
            // Only larger bursts get a second, lighter star. Its half-step turn puts its points
            // between the outer rays: with 6 points that is 30 degrees.
            if (outer > 30)
            {
                using var inner = Shapes.Star(x, y, outer * 0.5f, outer * 0.12f, points, turn + 180f / points);
                brush.Fill(inner, Style.Wax);
            }
            for (int d = 0; d < rng.Next(0, 5); d++)
                brush.Dot(x + rng.Range(-outer, outer) * 1.4f, y + rng.Range(-outer, outer) * 1.4f, rng.Range(1.2f, 3f), P.SogaGold);
        }
    }
}
