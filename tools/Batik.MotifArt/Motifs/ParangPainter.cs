/*
 * Paints diagonal bands on a canvas turned by 45 degrees about the field's centre, stepping along
 * the turned y axis until the field is covered. Each band is built in a fixed order: background
 * stripe, row of slanted blades with wax cores, row of diamonds, edge line. A later stripe trims
 * whatever hangs over from the band before. PaintField restores the canvas at the end so that
 * later drawing is not turned.
 */
using Batik.MotifArt.Art;
using SkiaSharp;
using P = Batik.MotifArt.Art.BatikPalette;

namespace Batik.MotifArt.Motifs;

/// <summary>Parang rusak barong: unbroken diagonal rows of curved blade forms, with mlinjon diamonds between the rows.</summary>
public sealed class ParangPainter : IMotifPainter
{
    public string Slug => "parang-rusak-barong";

    public MotifStyle Style { get; } = new(P.WaxCream, P.SoganDark, P.Ivory, [P.Sogan, P.SoganLight, P.Indigo, P.SoganDark], P.SoganDark);

    public void PaintField(BatikBrush brush, float size)
    {
        var rng = brush.Random;
        var canvas = brush.Canvas;
        canvas.Save();
        canvas.Translate(size / 2f, size / 2f);
        canvas.RotateDegrees(-45);
        // Half the diagonal of a square is about 0.707 of its side, so 0.75 still covers the
        // corners after the turn.
        float reach = size * 0.75f;
        float y = -reach;
        while (y < reach)
        {
            float band = rng.Range(120, 168);
            using (var stripe = new SKPath())
            {
                stripe.AddRect(new SKRect(-reach, y, reach, y + band));
                brush.Fill(stripe, brush.Shade(Style.Ground, rng.Range(-0.05f, 0.02f)));
            }
            // Blade row ("lidah api"): each blade an S-curve, sizes drift along the row.
            float x = -reach;
            while (x < reach)
            {
                float w = rng.Range(52, 80);
                float h = band * rng.Range(0.62f, 0.8f);
                float top = y + band * 0.1f;
                using var blade = new SKPath();
                // Slanted across the band so neighbouring blades nest into one unbroken wave.
                blade.MoveTo(x, top + h);
                blade.CubicTo(x + w * 0.2f, top + h * 0.2f, x + w * 1.3f, top + h * 0.75f, x + w * 1.6f, top);
                blade.CubicTo(x + w * 1.75f, top + h * 0.5f, x + w * 0.9f, top + h * 0.95f, x + w * 0.7f, top + h);
                blade.Close();
                brush.Ornament(blade, brush.Shade(rng.Pick(Style.Dyes), rng.Range(-0.1f, 0.1f)), Style.Ink, 2.4f);
                using var inner = new SKPath(blade);
                // Shrinks the copy towards a pivot near the blade's middle; scaling about 0,0
                // would move it away from the blade.
                inner.Transform(SKMatrix.CreateScale(0.55f, 0.6f, x + w * 0.8f, top + h * 0.55f));
                brush.Ornament(inner, Style.Wax, Style.Ink, 1.6f);
                if (rng.Chance(0.65)) brush.Sawut(inner, Style.Ink, 4.5f, rng.Range(20, 70), 1f);
                else brush.Cecek(inner, Style.Ink, 7f, 1.4f);
                // Rusak: the blade edge is broken by small notches of wax.
                for (int n = 0; n < rng.Next(1, 4); n++)
                    brush.Dot(x + w * rng.Range(0.2f, 0.8f), top + h * rng.Range(0.2f, 0.9f), rng.Range(2f, 4f), Style.Wax);
                // The step is shorter than the blade, which leans as far as x + 1.6 w at its top,
                // so neighbours overlap and leave no gap in the row.
                x += w * rng.Range(0.75f, 0.95f);
            }
            // Mlinjon row.
            float my = y + band * 0.95f;
            // Centres sit 5 percent of the band above its lower edge, 6 px for a band of 120, so
            // diamonds may reach past the edge and lose that part to the next stripe.
            for (float mx = -reach + rng.Range(0, 40); mx < reach; mx += rng.Range(70, 120))
            {
                float r = rng.Range(9, 15);
                using var diamond = Shapes.Polygon(mx, my, r, 4, 0);
                brush.Ornament(diamond, P.SogaGold, Style.Ink, 1.8f);
                brush.Dot(mx, my, r * 0.3f, Style.Ink);
            }
            using (var edge = new SKPath())
            {
                edge.MoveTo(-reach, y + band);
                edge.LineTo(reach, y + band);
                brush.Canting(edge, Style.Ink, 3f, 1.2f);
            }
            y += band;
        }
        canvas.Restore();
    }
}
