/*
 * Paints a square of cloth as overlapping islands. PaintField works from large to small, so later
 * islands land on top of earlier ones. Position, size, filling and colours are drawn from
 * brush.Random in sequence, so adding or moving a draw changes the islands after it.
 */
using Batik.MotifArt.Art;
using SkiaSharp;
using P = Batik.MotifArt.Art.BatikPalette;

namespace Batik.MotifArt.Motifs;

/// <summary>Sekar jagad: a map of islands, each filled with a different small pattern.</summary>
public sealed class SekarJagadPainter : IMotifPainter
{
    public string Slug => "sekar-jagad";

    public MotifStyle Style { get; } = new(P.WaxCream, P.SoganDark, P.Ivory, [P.Sogan, P.Indigo, P.SogaGold, P.Mengkudu, P.Leaf, P.SoganLight], P.SoganDark);

    public void PaintField(BatikBrush brush, float size)
    {
        var rng = brush.Random;
        int islands = 64;
        for (int k = 0; k < islands; k++)
        {
            // Large islands first on a loose grid (so the whole cloth is covered), small ones scattered over them.
            float r = 150f - k * 1.7f + rng.Range(-15, 15);
            float x, y;
            // The first 16 take one cell each of a 4 by 4 grid: k = 5 gives column 1, row 1,
            // centred at 0.375 of size before the jitter.
            if (k < 16) { x = (k % 4 + 0.5f) * size / 4 + rng.Range(-60, 60); y = (k / 4 + 0.5f) * size / 4 + rng.Range(-60, 60); }
            else { x = rng.Range(0, size); y = rng.Range(0, size); }
            // Radii shrink to about 43 at k = 63, and jitter could take that to 28, so 38 is the
            // floor.
            using var island = Shapes.Blob(rng, x, y, Math.Max(38, r), rng.Next(3, 7), 0.35f);
            bool lightGround = rng.Chance(0.5);
            SKColor ground = lightGround ? brush.Shade(Style.Wax, rng.Range(-0.06f, 0f)) : rng.Pick(Style.Dyes);
            SKColor ink = lightGround ? rng.Pick(Style.Dyes) : Style.Wax;
            IsenFill.Apply(brush, island, rng.Pick(IsenFill.All), ground, ink, rng.Range(1.25f, 2.1f));
            brush.Canting(island, Style.Ink, 3.2f, 1.2f);
            // Transform changes a path in place, so the rim is shrunk on a copy, about the
            // island's own centre.
            using var rim = new SKPath(island);
            rim.Transform(SKMatrix.CreateScale(0.9f, 0.9f, x, y));
            brush.Canting(rim, Style.Ink, 1.4f, 1f);
        }
    }
}
