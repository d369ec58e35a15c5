/*
 * Covers the field with square patches, each cut along a diagonal into two triangles with
 * separately chosen fillings. PaintField goes row by row, fills and outlines both halves, and
 * sometimes sews a flower over the seam. The choices come from brush.Random, so the order of the
 * draws shapes the cloth.
 */
using Batik.MotifArt.Art;
using SkiaSharp;
using P = Batik.MotifArt.Art.BatikPalette;

namespace Batik.MotifArt.Motifs;

/// <summary>Tambal: patchwork squares split along a diagonal, every half sewn from another pattern.</summary>
public sealed class TambalPainter : IMotifPainter
{
    public string Slug => "tambal";

    public MotifStyle Style { get; } = new(P.WaxCream, P.Charcoal, P.Ivory, [P.Sogan, P.Indigo, P.SogaGold, P.Mengkudu, P.SoganLight, P.IndigoMid], P.SoganDark);

    public void PaintField(BatikBrush brush, float size)
    {
        var rng = brush.Random;
        float cell = 146f;
        // Cells start inside the field but may end outside it, so no gap is left at the far edges:
        // for size 600 the fifth cell runs from 584 to 730.
        for (float y = 0; y < size; y += cell)
        {
            for (float x = 0; x < size; x += cell)
            {
                // Forward cuts from top right to bottom left, otherwise from top left to bottom
                // right. In both cases a and b share the diagonal and together fill the cell.
                bool forward = rng.Chance(0.5);
                using var a = new SKPath();
                using var b = new SKPath();
                if (forward)
                {
                    a.MoveTo(x, y); a.LineTo(x + cell, y); a.LineTo(x, y + cell); a.Close();
                    b.MoveTo(x + cell, y); b.LineTo(x + cell, y + cell); b.LineTo(x, y + cell); b.Close();
                }
                else
                {
                    a.MoveTo(x, y); a.LineTo(x + cell, y); a.LineTo(x + cell, y + cell); a.Close();
                    b.MoveTo(x, y); b.LineTo(x + cell, y + cell); b.LineTo(x, y + cell); b.Close();
                }
                foreach (var half in new[] { a, b })
                {
                    bool light = rng.Chance(0.5);
                    SKColor ground = light ? brush.Shade(Style.Wax, rng.Range(-0.08f, 0f)) : rng.Pick(Style.Dyes);
                    // Ground and ink come from opposite groups, wax against dye, so the filling
                    // shows.
                    SKColor ink = light ? rng.Pick(Style.Dyes) : Style.Wax;
                    IsenFill.Apply(brush, half, rng.Pick(IsenFill.All), ground, ink, rng.Range(1.15f, 1.9f));
                    brush.Canting(half, Style.Ink, 2.6f, 1f);
                }
                if (rng.Chance(0.35))
                {
                    // At most 0.7 + 0.25 = 0.95 of the cell, so the next patch does not paint over
                    // the flower.
                    using var patch = Shapes.Flower(x + cell * rng.Range(0.3f, 0.7f), y + cell * rng.Range(0.3f, 0.7f), cell * rng.Range(0.15f, 0.25f), rng.Next(4, 9), rng.Range(0, 90));
                    brush.Ornament(patch, rng.Pick(Style.Dyes), Style.Ink, 1.6f);
                }
            }
        }
    }
}
