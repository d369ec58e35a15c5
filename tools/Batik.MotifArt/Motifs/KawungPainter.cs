/*
 * Draws a grid of four-petalled flowers, each with a centre hub and a small star in the gap at its
 * lower right. Position, base colour, turn and starting size are drawn once per flower, and each
 * petal then varies colour, size and filling from there. Later cells paint over earlier ones where
 * they overlap.
 */
using Batik.MotifArt.Art;
using SkiaSharp;
using P = Batik.MotifArt.Art.BatikPalette;

namespace Batik.MotifArt.Motifs;

/// <summary>Kawung: four oval aren-fruit petals around a centre point, repeated on a diagonal lattice.</summary>
public sealed class KawungPainter : IMotifPainter
{
    public string Slug => "kawung";

    public MotifStyle Style { get; } = new(P.WaxCream, P.SoganDark, P.Ivory, [P.Sogan, P.SoganLight, P.SogaGold, P.Indigo], P.SoganDark);

    public void PaintField(BatikBrush brush, float size)
    {
        var rng = brush.Random;
        float cell = 118f;
        // The grid starts one cell before the field and runs past its far edge, so that flowers
        // cut by the border fill it.
        for (int j = -1; j <= size / cell + 1; j++)
        {
            for (int i = -1; i <= size / cell + 1; i++)
            {
                float cx = i * cell + rng.Range(-5, 5);
                float cy = j * cell + rng.Range(-5, 5);
                float scale = rng.Range(0.86f, 1.08f);
                float turn = rng.Range(-9, 9);
                SKColor tileColor = rng.Pick(Style.Dyes);
                for (int k = 0; k < 4; k++)
                {
                    // Petals of one flower differ in tone, size and filling, so no two flowers describe alike.
                    SKColor petalColor = rng.Chance(0.25) ? rng.Pick(Style.Dyes) : brush.Shade(tileColor, rng.Range(-0.15f, 0.15f));
                    // The factor carries over from petal to petal, so sizes wander within a
                    // flower; the clamp keeps it between 0.8 and 1.12.
                    scale = Math.Clamp(scale * rng.Range(0.93f, 1.07f), 0.8f, 1.12f);
                    // Petals lie on the diagonals: with turn 0, k from 0 to 3 gives 45, 135, 225
                    // and 315 degrees. The same angle tilts the ellipse, so its long axis points
                    // away from the centre.
                    float a = 45 + 90 * k + turn;
                    float rad = a * MathF.PI / 180f;
                    float d = cell * 0.35f * scale;
                    float px = cx + MathF.Cos(rad) * d, py = cy + MathF.Sin(rad) * d;
                    using var petal = Shapes.Ellipse(px, py, cell * 0.33f * scale, cell * 0.19f * scale, a);
                    brush.Ornament(petal, petalColor, Style.Ink, 2.6f);
                    using var seed = Shapes.Ellipse(px, py, cell * 0.17f * scale, cell * 0.08f * scale, a + rng.Range(-6, 6));
                    brush.Ornament(seed, Style.Wax, Style.Ink, 1.6f);
                    // Results 0 and 1 add dots or hatching over petal and seed; any other leaves
                    // the petal plain.
                    switch (rng.Next(3))
                    {
                        case 0: brush.Cecek(petal, Style.Wax, rng.Range(7f, 10f), 1.5f); break;
                        case 1: brush.Sawut(petal, Style.Wax, rng.Range(5f, 7f), rng.Range(0, 180), 1.1f); break;
                    }
                    // Kawung petals carry a pair of seed marks; vary which ones are drawn.
                    if (rng.Chance(0.7)) brush.Dot(px + MathF.Cos(rad) * cell * 0.2f * scale, py + MathF.Sin(rad) * cell * 0.2f * scale, rng.Range(2f, 4.5f), Style.Ink);
                }
                // Here scale still holds the fourth petal's value, so the hub follows that petal's
                // size.
                using var hub = Shapes.Polygon(cx, cy, cell * 0.08f * scale, 4, 45 + turn);
                brush.Ornament(hub, P.SogaGold, Style.Ink, 1.6f);
                float hx = cx + cell / 2f, hy = cy + cell / 2f;
                using var gap = Shapes.Star(hx, hy, cell * rng.Range(0.05f, 0.1f), cell * 0.03f, rng.Next(4, 8), rng.Range(0, 90));
                brush.Fill(gap, Style.Ink);
            }
        }
    }
}
