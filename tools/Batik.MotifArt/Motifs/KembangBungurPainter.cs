/*
 * Lays 12 wandering branches with leaves first, then 30 clusters of flowers over them. Each branch
 * is a random walk whose points serve both for the stroke and as anchors for the leaves. Each
 * cluster picks a centre and drops its flowers within 40 px of it on either axis, so flowers of
 * one cluster often overlap.
 */
using Batik.MotifArt.Art;
using SkiaSharp;
using P = Batik.MotifArt.Art.BatikPalette;

namespace Batik.MotifArt.Motifs;

/// <summary>Kembang bungur: clusters of crinkled six-petalled bungur flowers on leafy branches.</summary>
public sealed class KembangBungurPainter : IMotifPainter
{
    public string Slug => "kembang-bungur";

    public MotifStyle Style { get; } = new(P.Ivory, P.Bungur, P.WaxCream, [P.Bungur, P.BungurLight, P.Leaf, P.LeafLight, P.SogaGold], P.Bungur);

    public void PaintField(BatikBrush brush, float size)
    {
        var rng = brush.Random;
        for (int b = 0; b < 12; b++)
        {
            float x = rng.Range(0, size), y = rng.Range(0, size), heading = rng.Range(0, MathF.Tau);
            var pts = new List<SKPoint> { new(x, y) };
            for (int i = 0; i < 7; i++)
            {
                // Turning the old heading by at most 0.5 radians, instead of drawing a new one,
                // keeps the branch flowing. Seven steps of 50 px give eight points.
                heading += rng.Range(-0.5f, 0.5f);
                x += MathF.Cos(heading) * 50; y += MathF.Sin(heading) * 50;
                pts.Add(new SKPoint(x, y));
            }
            using var branch = Shapes.SmoothOpen(pts);
            brush.Canting(branch, P.Sogan, 4.5f, 1f);
            // Skipping the starting point leaves it bare, so a branch gets seven leaves.
            foreach (var p in pts.Skip(1))
            {
                float a = rng.Range(0, 360);
                using var leaf = Shapes.Lens(p.X + rng.Range(-20, 20), p.Y + rng.Range(-20, 20), rng.Range(34, 54), rng.Range(10, 16), a);
                brush.Ornament(leaf, rng.Chance(0.5) ? P.Leaf : P.LeafLight, P.SoganDark, 1.6f);
                using var vein = new SKPath();
                vein.MoveTo(p.X, p.Y);
                brush.Canting(vein, P.SoganDark, 1f);
            }
        }
        for (int c = 0; c < 30; c++)
        {
            float cx = rng.Range(0, size), cy = rng.Range(0, size);
            int flowers = rng.Next(3, 7);
            for (int f = 0; f < flowers; f++)
            {
                float x = cx + rng.Range(-40, 40), y = cy + rng.Range(-40, 40), r = rng.Range(14, 28);
                float turn = rng.Range(0, 360);
                SKColor petal = brush.Shade(rng.Chance(0.6) ? P.BungurLight : P.Bungur, rng.Range(-0.1f, 0.1f));
                using var flower = Shapes.Blob(rng, x, y, r, 6, 0.55f);
                brush.Ornament(flower, petal, Style.Ink, 1.6f);
                // Star and dot share the flower's centre and take their sizes from r, so a flower
                // scales as one: r 20 gives star radii of 9 and 4 and a dot of 2.8.
                using var heart = Shapes.Star(x, y, r * 0.45f, r * 0.2f, 6, turn);
                brush.Fill(heart, Style.Wax);
                brush.Dot(x, y, r * 0.14f, P.SogaGold);
            }
        }
    }
}
