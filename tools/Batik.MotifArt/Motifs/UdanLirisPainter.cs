/*
 * Paints slanting stripes by turning the canvas 45 degrees and stacking level bands from top to
 * bottom. PaintField gives each band a random width and either a row of ornaments or a small
 * filling pattern, then inks its upper edge. The canvas state is shared with the caller, so Save
 * and Restore must stay paired or later drawing would be turned too.
 */
using Batik.MotifArt.Art;
using SkiaSharp;
using P = Batik.MotifArt.Art.BatikPalette;

namespace Batik.MotifArt.Motifs;

/// <summary>Lereng udan liris: slanting stripes ("drizzle") of unequal width, each with its own filling.</summary>
public sealed class UdanLirisPainter : IMotifPainter
{
    public string Slug => "udan-liris";

    public MotifStyle Style { get; } = new(P.WaxCream, P.SoganDark, P.Ivory, [P.Sogan, P.SogaGold, P.Indigo, P.SoganLight, P.Mengkudu], P.SoganDark);

    public void PaintField(BatikBrush brush, float size)
    {
        var rng = brush.Random;
        var canvas = brush.Canvas;
        canvas.Save();
        canvas.Translate(size / 2, size / 2);
        canvas.RotateDegrees(45);
        // The turned square reaches 0.707 of size from its centre, so 0.75 covers the corners.
        float reach = size * 0.75f;
        float y = -reach;
        while (y < reach)
        {
            float w = rng.Range(22, 70);
            using var stripe = new SKPath();
            stripe.AddRect(new SKRect(-reach, y, reach, y + w));
            bool light = rng.Chance(0.45);
            SKColor ground = light ? Style.Wax : rng.Pick(Style.Dyes);
            SKColor ink = light ? rng.Pick(Style.Dyes) : Style.Wax;
            // The chance is drawn only for wide stripes; narrow ones go straight to the pattern
            // filling.
            if (w > 45 && rng.Chance(0.6))
            {
                brush.Fill(stripe, ground);
                // A row of small parang-like or diamond ornaments with uneven spacing.
                for (float x = -reach; x < reach; x += rng.Range(w * 0.7f, w * 1.3f))
                {
                    using var o = rng.Chance(0.5)
                        ? Shapes.Polygon(x, y + w / 2, w * rng.Range(0.25f, 0.4f), 4, 0)
                        : Shapes.Lens(x, y + w / 2, w * rng.Range(0.6f, 0.95f), w * 0.2f, rng.Range(30, 60));
                    brush.Ornament(o, ink, Style.Ink, 1.4f);
                }
            }
            else
            {
                IsenFill.Apply(brush, stripe, rng.Pick(IsenFill.All), ground, ink, rng.Range(1.0f, 1.5f));
            }
            using var edge = new SKPath();
            edge.MoveTo(-reach, y);
            edge.LineTo(reach, y);
            // Inked after the filling so the line covers the seam with the stripe above.
            brush.Canting(edge, Style.Ink, 2.4f, 1.1f);
            // Must come last, as the edge still needs this stripe's y. Widths of at least 22 make
            // the loop end.
            y += w;
        }
        canvas.Restore();
    }
}
