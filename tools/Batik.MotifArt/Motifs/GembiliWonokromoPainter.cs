/*
 * Builds the picture in layers: hatching over the whole ground, 15 vines that set out downwards
 * from the top with heart-shaped leaves on them, then scattered tubers with wax dots and root
 * hairs. Tubers come last, so they cover the vines where they meet. HeartLeaf shapes a leaf around
 * the origin and moves it into place, so PaintField only passes a point, a size and an angle.
 */
using Batik.MotifArt.Art;
using SkiaSharp;
using P = Batik.MotifArt.Art.BatikPalette;

namespace Batik.MotifArt.Motifs;

/// <summary>Gembili Wonokromo: gembili tubers with heart-shaped leaves on twining vines.</summary>
public sealed class GembiliWonokromoPainter : IMotifPainter
{
    public string Slug => "gembili-wonokromo";

    public MotifStyle Style { get; } = new(P.WaxCream, P.SoganDark, P.Ivory, [P.Sogan, P.SoganLight, P.Leaf, P.LeafLight, P.Ochre], P.SoganDark);

    public void PaintField(BatikBrush brush, float size)
    {
        var rng = brush.Random;
        using (var ground = new SKPath())
        {
            ground.AddRect(new SKRect(0, 0, size, size));
            brush.Sawut(ground, brush.Shade(P.SoganLight, 0.3f), 11f, 30f, 1f);
        }
        for (int v = 0; v < 15; v++)
        {
            // Twining vine: a sine wrapped around a drifting axis.
            float x = (v + rng.Range(0.2f, 0.8f)) * size / 15, y = rng.Range(-50, 0), heading = MathF.PI / 2 + rng.Range(-0.3f, 0.3f);
            var pts = new List<SKPoint>();
            for (int i = 0; i < 26; i++)
            {
                heading += rng.Range(-0.12f, 0.12f);
                x += MathF.Cos(heading) * 45; y += MathF.Sin(heading) * 45;
                float wob = 14 * MathF.Sin(i * 1.3f);
                // The offset is at right angles to the heading: for a vine going straight down
                // (pi/2), sine is 1 and cosine 0, so the wobble of up to 14 px goes sideways in x.
                pts.Add(new SKPoint(x + wob * MathF.Sin(heading), y - wob * MathF.Cos(heading)));
            }
            using var vine = Shapes.SmoothOpen(pts);
            brush.Canting(vine, P.Leaf, 3.2f, 1f);
            // Points 2, 4 and so on up to 24 get a leaf, 12 to a vine.
            for (int i = 2; i < pts.Count; i += 2)
                HeartLeaf(brush, pts[i].X, pts[i].Y, rng.Range(18, 30), rng.Range(0, 360));
        }
        foreach (var at in brush.Scatter(7, 6, size))
        {
            float x = at.X, y = at.Y, r = rng.Range(26, 52);
            using var tuber = Shapes.Blob(rng, x, y, r, rng.Next(3, 6), 0.5f);
            brush.Ornament(tuber, brush.Shade(rng.Pick(new[] { P.Sogan, P.SoganLight, P.Ochre }), rng.Range(-0.1f, 0.1f)), Style.Ink, 2.4f);
            brush.Cecek(tuber, Style.Wax, 8f, 1.4f);
            // Root hairs around the tuber.
            for (int h = 0; h < rng.Next(4, 9); h++)
            {
                float a = rng.Range(0, MathF.Tau);
                using var hair = new SKPath();
                hair.MoveTo(x + MathF.Cos(a) * r * 0.9f, y + MathF.Sin(a) * r * 0.9f);
                hair.LineTo(x + MathF.Cos(a) * r * 1.35f, y + MathF.Sin(a) * r * 1.35f);
                brush.Canting(hair, Style.Ink, 1.4f);
            }
        }
    }

    private void HeartLeaf(BatikBrush brush, float x, float y, float s, float turn)
    {
        using var p = new SKPath();
        p.MoveTo(0, s);
        // Two mirrored curves run from the tip at (0, s) to the notch at (0, -0.45 s) and back to
        // the tip.
        p.CubicTo(-s * 1.3f, 0, -s * 0.6f, -s * 1.1f, 0, -s * 0.45f);
        p.CubicTo(s * 0.6f, -s * 1.1f, s * 1.3f, 0, 0, s);
        p.Close();
        // This order turns the leaf about its own origin and then moves it to x, y; swapped, the
        // leaf would swing around the canvas origin.
        p.Transform(SKMatrix.Concat(SKMatrix.CreateTranslation(x, y), SKMatrix.CreateRotationDegrees(turn)));
        brush.Ornament(p, brush.Random.Chance(0.5) ? P.Leaf : P.LeafLight, Style.Ink, 1.6f);
    }
}
