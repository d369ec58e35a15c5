/*
 * Scatters star flowers over a dotted ground. PaintField first lays the dots, then visits a loose
 * grid and paints each flower from back to front: petals, a star in the ground colour, a centre
 * dot and a few loose dots around it. Keep that order, since each part sits on the one before.
 */
using Batik.MotifArt.Art;
using SkiaSharp;
using P = Batik.MotifArt.Art.BatikPalette;

namespace Batik.MotifArt.Motifs;

/// <summary>Truntum: small star flowers scattered over a dark ground, like stars in the night sky.</summary>
public sealed class TruntumPainter : IMotifPainter
{
    public string Slug => "truntum";

    public MotifStyle Style { get; } = new(P.Indigo, P.Charcoal, P.WaxCream, [P.WaxCream, P.SogaGold, P.SkyWash, P.SoganLight], P.WaxCream);

    public void PaintField(BatikBrush brush, float size)
    {
        var rng = brush.Random;
        // A faint diagonal lattice of dots keeps the dark ground from being empty.
        for (float y = 0; y < size; y += 22)
            for (float x = ((int)(y / 22) % 2) * 11; x < size; x += 22)
                brush.Dot(x + rng.Range(-4, 4), y + rng.Range(-4, 4), rng.Range(0.8f, 2f), P.IndigoLight);

        float cell = 74f;
        // Runs one cell past the far edges so flowers centred outside can reach back in.
        for (float gy = 0; gy < size + cell; gy += cell)
        {
            for (float gx = 0; gx < size + cell; gx += cell)
            {
                // Jitter of 24 in a 74 cell can bring neighbours within 26 units along an axis, so
                // flowers may overlap.
                float x = gx + rng.Range(-24, 24), y = gy + rng.Range(-24, 24);
                float r = rng.Range(13, 32);
                int petals = rng.Next(5, 9);
                float turn = rng.Range(0, 360);
                SKColor petal = brush.Shade(rng.Pick(Style.Dyes), rng.Range(-0.1f, 0.08f));
                using (var flower = Shapes.Flower(x, y, r, petals, turn, 0.42f))
                    brush.Ornament(flower, petal, Style.Ink, 1.4f);
                // Half a petal step of extra turn aims the star's points between the petals, 30
                // degrees for 6 petals.
                using (var star = Shapes.Star(x, y, r * 0.5f, r * 0.2f, petals, turn + 180f / petals))
                    brush.Fill(star, Style.Ground);
                brush.Dot(x, y, r * 0.14f, P.SogaGold);
                for (int k = 0; k < rng.Next(2, 6); k++)
                {
                    // The angle is in radians, unlike turn. Distances start at 1.2r to clear the
                    // petals: r = 20 gives 24 to 34.
                    float a = rng.Range(0, MathF.Tau), d = r * rng.Range(1.2f, 1.7f);
                    brush.Dot(x + MathF.Cos(a) * d, y + MathF.Sin(a) * d, rng.Range(1.5f, 3.5f), Style.Wax);
                }
            }
        }
    }
}
