/*
 * Covers the field with a staggered lattice of diamonds and puts one small figure in each.
 * PaintField draws the diamond, its inner line and its dots first, then picks a throne, butterfly,
 * flower or mountain to go on top. The figure methods take a centre, a half-size s and a fill, and
 * build their points as fractions of s, so they scale freely.
 */
using Batik.MotifArt.Art;
using SkiaSharp;
using P = Batik.MotifArt.Art.BatikPalette;

namespace Batik.MotifArt.Motifs;

/// <summary>Sidomukti: a diamond lattice whose fields hold a throne, a butterfly, a flower or a mountain.</summary>
public sealed class SidomuktiPainter : IMotifPainter
{
    public string Slug => "sidomukti";

    public MotifStyle Style { get; } = new(P.Sogan, P.SoganDark, P.WaxCream, [P.WaxCream, P.SogaGold, P.SoganLight, P.Ivory], P.SoganDark);

    public void PaintField(BatikBrush brush, float size)
    {
        var rng = brush.Random;
        float step = 150f;
        // Rows are half a step apart, and both loops run past the edges so that cut diamonds fill
        // the border. For size 600, j goes from -1 to 9 and i from -1 to 5.
        for (int j = -1; j <= size / (step / 2) + 1; j++)
        {
            for (int i = -1; i <= size / step + 1; i++)
            {
                // Odd rows shift by half a step so their diamonds fit between those of the rows
                // above and below. Row -1 counts as odd too, since -1 % 2 is -1 in C#, not 0.
                float cx = i * step + (j % 2 == 0 ? 0 : step / 2) + rng.Range(-4, 4);
                float cy = j * step / 2 + rng.Range(-4, 4);
                using var diamond = Shapes.Polygon(cx, cy, step * 0.5f, 4, 0);
                using var inner = Shapes.Polygon(cx, cy, step * 0.43f, 4, 0);
                // Fields dyed in uneven soga tones break the lattice's regularity.
                brush.Ornament(diamond, rng.Pick(new[] { P.Sogan, P.SoganDark, P.SoganLight, P.Sogan }), Style.Ink, 3f);
                brush.Canting(inner, Style.Wax, 2f);
                brush.Cecek(diamond, brush.Shade(Style.Wax, -0.05f), 8f, 1.3f);
                // Gives 19.8 to 36.3 units, well inside the diamond's radius of 75 even after the
                // shift below.
                float s = rng.Range(0.6f, 1.1f) * step * 0.22f;
                // Off-centre and tilted a little, as a hand-drawn lattice never sits exactly.
                cx += rng.Range(-8, 8);
                // The diamond is already painted, so moving cx and cy here shifts only the figure.
                cy += rng.Range(-8, 8);
                SKColor fill = rng.Pick(Style.Dyes);
                // Arguments such as the butterfly's tilt are drawn only in the chosen branch, so
                // the number of random draws differs from field to field.
                switch (rng.Next(4))
                {
                    case 0: Throne(brush, cx, cy, s, fill); break;
                    case 1: Butterfly(brush, cx, cy, s, fill, rng.Range(-12, 12)); break;
                    case 2:
                        using (var f = Shapes.Flower(cx, cy, s * 1.1f, rng.Next(5, 9), rng.Range(0, 360)))
                            brush.Ornament(f, fill, Style.Ink, 1.8f);
                        brush.Dot(cx, cy, s * 0.2f, Style.Ink);
                        break;
                    default: Mountain(brush, cx, cy, s, fill); break;
                }
            }
        }
    }

    /// <summary>
    /// The back narrows from 2s wide at the foot to 0.8s at the top. The seat goes on afterwards,
    /// in the ground colour, so that it stands out from the fill.
    /// </summary>
    private void Throne(BatikBrush brush, float cx, float cy, float s, SKColor fill)
    {
        using var p = new SKPath();
        p.MoveTo(cx - s, cy + s * 0.8f);
        p.LineTo(cx - s * 0.7f, cy - s * 0.2f);
        p.LineTo(cx - s * 0.4f, cy - s * 0.9f);
        p.LineTo(cx + s * 0.4f, cy - s * 0.9f);
        p.LineTo(cx + s * 0.7f, cy - s * 0.2f);
        p.LineTo(cx + s, cy + s * 0.8f);
        p.Close();
        brush.Ornament(p, fill, Style.Ink, 2f);
        using var seat = new SKPath();
        seat.AddRect(new SKRect(cx - s * 0.5f, cy - s * 0.1f, cx + s * 0.5f, cy + s * 0.25f));
        brush.Ornament(seat, Style.Ground, Style.Ink, 1.5f);
    }

    /// <summary>
    /// Draws the wings as mirrored pairs, with side -1 for the left and 1 for the right.
    /// </summary>
    private void Butterfly(BatikBrush brush, float cx, float cy, float s, SKColor fill, float tilt)
    {
        for (int side = -1; side <= 1; side += 2)
        {
            // Multiplying by side mirrors the angle, so tilt changes the spread of the wings and
            // does not turn the whole butterfly: a tilt of 10 gives 40 on the right and -40 on the
            // left.
            using var upper = Shapes.Ellipse(cx + side * s * 0.5f, cy - s * 0.3f, s * 0.55f, s * 0.38f, side * (30 + tilt));
            using var lower = Shapes.Ellipse(cx + side * s * 0.4f, cy + s * 0.35f, s * 0.38f, s * 0.28f, side * (-25 + tilt));
            brush.Ornament(upper, fill, Style.Ink, 1.8f);
            brush.Ornament(lower, brush.Shade(fill, -0.15f), Style.Ink, 1.6f);
            brush.Dot(cx + side * s * 0.55f, cy - s * 0.3f, s * 0.1f, Style.Ink);
        }
        // The body comes after both pairs so that it covers their inner ends.
        using var body = Shapes.Ellipse(cx, cy, s * 0.1f, s * 0.55f, 0);
        brush.Ornament(body, Style.Ink, Style.Ink, 1f);
    }

    /// <summary>
    /// The outline is lopsided on purpose: a low shoulder left of centre, a small notch, then the
    /// peak at cx + 0.1s. The hatching is laid over the filled shape.
    /// </summary>
    private void Mountain(BatikBrush brush, float cx, float cy, float s, SKColor fill)
    {
        using var p = new SKPath();
        p.MoveTo(cx - s, cy + s * 0.7f);
        p.LineTo(cx - s * 0.35f, cy - s * 0.2f);
        p.LineTo(cx - s * 0.15f, cy - s * 0.05f);
        p.LineTo(cx + s * 0.1f, cy - s * 0.9f);
        p.LineTo(cx + s, cy + s * 0.7f);
        p.Close();
        brush.Ornament(p, fill, Style.Ink, 2f);
        brush.Sawut(p, Style.Ink, 5f, 90, 1f);
    }
}
