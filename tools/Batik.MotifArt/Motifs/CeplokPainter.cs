/*
 * Covers the field with a square grid of rosettes, each stacked from the bottom up: a tilted
 * square, a petalled flower, a dotted wax ring and a small star, with a polygon knot towards the
 * next cells. Position, radius, tilt and petal count are drawn afresh for each cell, so rosettes
 * differ in build as well as colour.
 */
using Batik.MotifArt.Art;
using SkiaSharp;
using P = Batik.MotifArt.Art.BatikPalette;

namespace Batik.MotifArt.Motifs;

/// <summary>Ceplok: geometric rosettes set in squares, each rosette built of rings of petals, stars and dots.</summary>
public sealed class CeplokPainter : IMotifPainter
{
    public string Slug => "ceplok";

    public MotifStyle Style { get; } = new(P.Ivory, P.Indigo, P.WaxCream, [P.Indigo, P.IndigoMid, P.Sogan, P.SogaGold, P.MengkuduBright], P.Indigo);

    public void PaintField(BatikBrush brush, float size)
    {
        var rng = brush.Random;
        float cell = 132f;
        // Running up to one cell past size leaves rosettes cut by the right and bottom edges
        // instead of a bare strip.
        for (float y = 0; y < size + cell; y += cell)
        {
            for (float x = 0; x < size + cell; x += cell)
            {
                float cx = x + rng.Range(-4, 4), cy = y + rng.Range(-4, 4);
                float r = cell * rng.Range(0.4f, 0.5f);
                float turn = rng.Range(-10, 10);
                using (var square = Shapes.Polygon(cx, cy, r * 1.35f, 4, 45 + turn * 0.3f))
                    brush.Ornament(square, brush.Shade(Style.Ground, rng.Range(-0.08f, 0f)), Style.Ink, 2.2f);
                // Listing 8 twice gives it two of the five slots.
                int petals = rng.Pick(new[] { 4, 6, 8, 8, 12 });
                using (var outer = Shapes.Flower(cx, cy, r, petals, turn, rng.Range(0.3f, 0.5f)))
                    brush.Ornament(outer, rng.Pick(Style.Dyes), Style.Ink, 2f);
                using (var ring = Shapes.Circle(cx, cy, r * rng.Range(0.32f, 0.42f)))
                {
                    brush.Ornament(ring, Style.Wax, Style.Ink, 1.8f);
                    brush.Cecek(ring, Style.Ink, 6f, 1.1f);
                }
                using (var star = Shapes.Star(cx, cy, r * 0.3f, r * 0.12f, rng.Next(4, 9), turn + rng.Range(0, 45)))
                    brush.Fill(star, rng.Pick(Style.Dyes));
                // Small ornaments in the corners between rosettes.
                float hx = cx + cell / 2, hy = cy + cell / 2;
                // The knot sits half a cell right and down from the shifted centre, and rosettes
                // painted later may cover parts of it.
                using var knot = Shapes.Polygon(hx, hy, cell * rng.Range(0.08f, 0.13f), rng.Next(4, 7), rng.Range(0, 90));
                brush.Ornament(knot, rng.Pick(Style.Dyes), Style.Ink, 1.4f);
            }
        }
    }
}
