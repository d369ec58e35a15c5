/*
 * Fills the red ground with hatching and wax drops, then stacks 34 clouds on it. For each cloud
 * CloudPath joins an oval and several lobes into one outline, and PaintField paints shrinking
 * copies of it in stepped colours, finishing with a spiral curl. Later clouds cover earlier ones
 * where they meet.
 */
using Batik.MotifArt.Art;
using SkiaSharp;
using P = Batik.MotifArt.Art.BatikPalette;

namespace Batik.MotifArt.Motifs;

/// <summary>Mega mendung: Cirebon rain clouds, each outlined in bands that step from dark to light blue.</summary>
public sealed class MegaMendungPainter : IMotifPainter
{
    public string Slug => "mega-mendung";

    public MotifStyle Style { get; } = new(P.Mengkudu, P.Indigo, P.WaxCream, [P.Indigo, P.IndigoMid, P.IndigoLight, P.SkyWash], P.Charcoal);

    public void PaintField(BatikBrush brush, float size)
    {
        var rng = brush.Random;
        // Fine rain-like sawut on the red ground between the clouds.
        using (var all = new SKPath())
        {
            all.AddRect(new SKRect(0, 0, size, size));
            brush.Sawut(all, brush.Shade(P.Mengkudu, -0.25f), 9f, 78f, 1.1f);
        }
        brush.WaxDrops(new SKRect(0, 0, size, size), 480, 3f, 8f, [P.WaxCream, P.Charcoal, P.MengkuduBright]);
        int clouds = 34;
        for (int c = 0; c < clouds; c++)
        {
            // Clouds fill a 6 by 6 grid row by row before a shift of up to 90 px: c = 8 starts in
            // column 2, row 1. With 34 clouds the last two cells get none.
            float x = (c % 6 + 0.5f) * size / 6 + rng.Range(-90, 90), y = (c / 6 % 6 + 0.5f) * size / 6 + rng.Range(-90, 90);
            float r = rng.Range(70, 150);
            using var cloud = CloudPath(rng, x, y, r);
            int bands = rng.Next(5, 8);
            SKColor[] ramp = [P.Indigo, P.IndigoMid, P.IndigoLight, P.SkyWash, P.WaxCream, P.Ivory, P.SkyWash];
            for (int b = 0; b < bands; b++)
            {
                // Each band is smaller than the last, so the outer ones show around it: 5 bands
                // give k = 1, 0.844, 0.688, 0.532 and 0.376.
                float k = 1f - b * (0.78f / bands);
                using var band = new SKPath(cloud);
                band.Transform(SKMatrix.CreateScale(k, k * rng.Range(0.96f, 1.02f), x + rng.Range(-3, 3), y + r * 0.25f * (1 - k)));
                brush.Ornament(band, ramp[b % ramp.Length], P.Indigo, 1.8f);
            }
            // Each cloud ends in the typical curl.
            using var curl = new SKPath();
            float a0 = rng.Range(0, MathF.Tau);
            for (int t = 0; t <= 28; t++)
            {
                float a = a0 + t * 0.32f;
                // The radius falls from 0.35 r to about 0.06 r while the angle makes some 1.4
                // turns, which winds the line inwards.
                float rr = r * 0.35f * (1 - t / 34f);
                var pt = new SKPoint(x + r * 0.2f + MathF.Cos(a) * rr, y + MathF.Sin(a) * rr);
                if (t == 0) curl.MoveTo(pt); else curl.LineTo(pt);
            }
            brush.Canting(curl, P.Indigo, 3f, 0.6f);
        }
    }

    private static SKPath CloudPath(SeededRandom rng, float x, float y, float r)
    {
        var path = new SKPath();
        int lobes = rng.Next(4, 7);
        path.AddOval(new SKRect(x - r, y - r * 0.35f, x + r, y + r * 0.45f));
        for (int i = 0; i < lobes; i++)
        {
            float t = (i + 0.5f) / lobes;
            float lx = x - r + 2 * r * t;
            // Lobes near the middle are favoured: the last factor is 1 at t = 0.5 but 0.625 at t =
            // 0.125, the first of four lobes.
            float lr = r * rng.Range(0.28f, 0.45f) * (1 - MathF.Abs(t - 0.5f));
            using var lobe = new SKPath();
            lobe.AddCircle(lx, y - r * 0.2f, lr + r * 0.1f);
            using var merged = path.Op(lobe, SKPathOp.Union);
            // The result is copied because its using disposes it; on null the outline stays as it
            // was. The caller must dispose the returned path.
            if (merged != null) { path.Dispose(); path = new SKPath(merged); }
        }
        return path;
    }
}
