/*
 * Paints four layers in turn: sine-shaped current lines down the whole field, 150 short ripples,
 * wax drops, then 170 drifting pieces that are each a ribbed leaf or a blossom. PaintField does
 * all of it, and the order decides what covers what, so leaves and blossoms stay on top of the
 * water.
 */
using Batik.MotifArt.Art;
using SkiaSharp;
using P = Batik.MotifArt.Art.BatikPalette;

namespace Batik.MotifArt.Motifs;

/// <summary>Kintir-kintiran: flowing water with leaves and blossoms drifting ("kintir") on the current.</summary>
public sealed class KintirKintiranPainter : IMotifPainter
{
    public string Slug => "kintir-kintiran";

    public MotifStyle Style { get; } = new(P.SkyWash, P.Indigo, P.Ivory, [P.Indigo, P.IndigoMid, P.Leaf, P.SogaGold, P.Mengkudu], P.Indigo);

    public void PaintField(BatikBrush brush, float size)
    {
        var rng = brush.Random;
        float y = -20;
        // Base heights start 20 px above the field and go on below it, so curves that swing in
        // from outside help to fill the edges.
        while (y < size + 20)
        {
            float gap = rng.Range(14, 34);
            var pts = new List<SKPoint>();
            float phase = rng.Range(0, MathF.Tau), amp = rng.Range(10, 26), len = rng.Range(180, 340), drift = rng.Range(-0.08f, 0.08f);
            // Drift tilts the whole line as x grows: 0.08 lowers it by 80 px over 1000 px.
            for (float x = -30; x <= size + 30; x += 18) pts.Add(new SKPoint(x, y + drift * x + amp * MathF.Sin(x / len * MathF.Tau + phase)));
            using var current = Shapes.SmoothOpen(pts);
            brush.Canting(current, rng.Chance(0.3) ? P.Ivory : rng.Pick(new[] { P.Indigo, P.IndigoMid, P.IndigoLight }), rng.Range(2.5f, 5.5f), 0.8f);
            y += gap;
        }
        // Ripples: short crescents where the water breaks.
        for (int r = 0; r < 150; r++)
        {
            float x = rng.Range(0, size), ry = rng.Range(0, size), w = rng.Range(8, 20);
            using var ripple = new SKPath();
            // The oval is twice as wide as it is high. Skia measures angles clockwise from the
            // right, so a start of 190 to 220 with a sweep of 90 to 140 stays on its upper side.
            ripple.AddArc(new SKRect(x - w, ry - w * 0.5f, x + w, ry + w * 0.5f), rng.Range(190, 220), rng.Range(90, 140));
            brush.Canting(ripple, rng.Chance(0.6) ? P.Indigo : P.Ivory, rng.Range(1.8f, 3f), 0.4f);
        }
        // Foam: scattered flecks along the current.
        brush.WaxDrops(new SKRect(0, 0, size, size), 650, 3f, 8.5f, [P.Ivory, P.Indigo, P.Charcoal, P.Indigo]);
        for (int i = 0; i < 170; i++)
        {
            float x = rng.Range(0, size), yy = rng.Range(0, size), a = rng.Range(-40, 40);
            if (rng.Chance(0.6))
            {
                float len = rng.Range(36, 76);
                using var leaf = Shapes.Lens(x, yy, len, len * rng.Range(0.2f, 0.4f), a, rng.Range(-9, 9));
                brush.Ornament(leaf, rng.Chance(0.5) ? P.Leaf : P.LeafLight, Style.Ink, 1.8f);
                using var rib = new SKPath();
                float rad = a * MathF.PI / 180;
                // The rib runs 0.45 of len each way from the centre along the leaf's angle, which
                // makes 54 px for a len of 60 and stops short of the tips.
                rib.MoveTo(x - MathF.Cos(rad) * len * 0.45f, yy - MathF.Sin(rad) * len * 0.45f);
                rib.LineTo(x + MathF.Cos(rad) * len * 0.45f, yy + MathF.Sin(rad) * len * 0.45f);
                brush.Canting(rib, Style.Ink, 1.2f);
            }
            else
            {
                float r = rng.Range(12, 24);
                using var blossom = Shapes.IrregularStar(rng, x, yy, r, r * 0.45f, rng.Next(4, 8), rng.Range(0, 90));
                brush.Ornament(blossom, rng.Pick(new[] { P.SogaGold, P.Mengkudu, P.Ivory }), Style.Ink, 1.5f);
                brush.Dot(x, yy, r * 0.18f, Style.Ink);
            }
        }
    }
}
