/*
 * Layers a dotted red ground and wax drops under 13 ribbons, then strings of bells, small flowers
 * and fans of blades. Ribbons are placed by random numbers, while the other three ornaments take
 * their places from brush.Scatter. Each layer covers the ones before it, so moving a loop changes
 * which ornaments stay visible. Random draws are taken in sequence, so a change in one layer also
 * alters those after it.
 */
using Batik.MotifArt.Art;
using SkiaSharp;
using P = Batik.MotifArt.Art.BatikPalette;

namespace Batik.MotifArt.Motifs;

/// <summary>Remo Suroboyoan: the sashes (sampur) and ankle bells of the East Javanese remo dance.</summary>
public sealed class RemoSuroboyoanPainter : IMotifPainter
{
    public string Slug => "remo-suroboyoan";

    public MotifStyle Style { get; } = new(P.Mengkudu, P.Charcoal, P.WaxCream, [P.SogaGold, P.WaxCream, P.Charcoal, P.Ochre, P.Leaf], P.Charcoal);

    public void PaintField(BatikBrush brush, float size)
    {
        var rng = brush.Random;
        using (var ground = new SKPath())
        {
            ground.AddRect(new SKRect(0, 0, size, size));
            brush.Cecek(ground, brush.Shade(P.Mengkudu, 0.35f), 15f, 1.3f);
        }
        brush.WaxDrops(new SKRect(0, 0, size, size), 600, 3f, 8.5f, [P.WaxCream, P.Charcoal, P.SogaGold, P.Charcoal]);
        for (int s = 0; s < 13; s++)
        {
            // A sampur: a flowing ribbon band between two wavy edges.
            float y0 = rng.Range(0, size), width = rng.Range(22, 40);
            float amp = rng.Range(30, 80), len = rng.Range(260, 520), phase = rng.Range(0, MathF.Tau), slope = rng.Range(-0.4f, 0.4f);
            var top = new List<SKPoint>();
            var bottom = new List<SKPoint>();
            for (float x = -30; x <= size + 30; x += 20)
            {
                float c = y0 + slope * x + amp * MathF.Sin(x / len * MathF.Tau + phase);
                // The half-width swings between 0.2 and 1 times width, 6 to 30 px for a width of
                // 30, so the two edges never meet.
                float w = width * (0.6f + 0.4f * MathF.Sin(x / 90f + phase));
                top.Add(new SKPoint(x, c - w));
                bottom.Add(new SKPoint(x, c + w));
            }
            var outline = new List<SKPoint>(top);
            // Both edges are collected from left to right; reversing the lower one makes the
            // outline run round the ribbon instead of crossing itself.
            bottom.Reverse();
            outline.AddRange(bottom);
            using var ribbon = Shapes.SmoothClosed(outline);
            SKColor fill = rng.Pick(Style.Dyes);
            brush.Ornament(ribbon, fill, Style.Ink, 2.2f);
            IsenFill.Apply(brush, ribbon, rng.Pick(IsenFill.All), fill, rng.Chance(0.5) ? Style.Ink : P.Mengkudu, rng.Range(1.1f, 1.8f));
            // The edge is stroked once more after the pattern, so that it lies on top of it.
            brush.Canting(ribbon, Style.Ink, 2.2f);
        }
        // Gongseng: strings of small bells.
        foreach (var at in brush.Scatter(5, 5, size))
        {
            float x = at.X, y = at.Y, a = rng.Range(0, MathF.Tau);
            int bells = rng.Next(4, 8);
            for (int b = 0; b < bells; b++)
            {
                // Bell 0 sits on the scattered point and each further one 26 px along angle a, so
                // the string is straight.
                float bx = x + MathF.Cos(a) * b * 26, by = y + MathF.Sin(a) * b * 26;
                using var bell = Shapes.Blob(rng, bx, by, rng.Range(8, 13), 3, 0.3f);
                brush.Ornament(bell, P.SogaGold, Style.Ink, 1.8f);
                brush.Dot(bx, by + 3, 2.2f, Style.Ink);
            }
        }
        // Small flowers like those pinned to a remo dancer's headdress.
        foreach (var at in brush.Scatter(7, 6, size))
        {
            float r = rng.Range(9, 17);
            using var kembang = Shapes.IrregularStar(rng, at.X, at.Y, r, r * 0.45f, rng.Next(5, 9), rng.Range(0, 90));
            brush.Ornament(kembang, rng.Chance(0.5) ? P.WaxCream : P.SogaGold, Style.Ink, 1.5f);
            brush.Dot(at.X, at.Y, r * 0.22f, P.Mengkudu);
        }
        // Fan-shaped headdress ornaments.
        foreach (var at in brush.Scatter(4, 4, size))
        {
            float x = at.X, y = at.Y, r = rng.Range(28, 48), turn = rng.Range(0, 360);
            int blades = rng.Next(5, 9);
            for (int k = 0; k < blades; k++)
            {
                // Blades spread over 120 degrees, 60 to either side of turn: five of them stand 30
                // degrees apart. The divisor needs at least two blades, which the lower bound of 5
                // provides.
                float a = turn - 60 + k * 120f / (blades - 1);
                float rad = a * MathF.PI / 180;
                float len = r * rng.Range(0.7f, 1.2f);
                // Placing the centre half a length out puts the inner end at x, y, where the
                // blades meet.
                using var blade = Shapes.Lens(x + MathF.Cos(rad) * len * 0.5f, y + MathF.Sin(rad) * len * 0.5f, len, len * rng.Range(0.12f, 0.22f), a, rng.Range(-3, 3));
                brush.Ornament(blade, k % 2 == 0 ? Style.Wax : P.SogaGold, Style.Ink, 1.4f);
            }
        }
    }
}
