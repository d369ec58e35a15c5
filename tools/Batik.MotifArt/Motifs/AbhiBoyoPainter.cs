/*
 * Paints wavy river lines, then wax drops, then a staggered lattice of sharks and crocodiles on
 * top. PaintField picks place, size, heading and species for each animal and passes them to Shark
 * or Crocodile, which draw around their own origin on a moved, turned and scaled canvas and
 * restore it afterwards. Random values come from the brush's generator, so adding or reordering
 * draws changes what follows.
 */
using Batik.MotifArt.Art;
using SkiaSharp;
using P = Batik.MotifArt.Art.BatikPalette;

namespace Batik.MotifArt.Motifs;

/// <summary>Abhi Boyo (Surabaya): the sura shark and the baya crocodile of the city's emblem among river waves.</summary>
public sealed class AbhiBoyoPainter : IMotifPainter
{
    public string Slug => "abhi-boyo";

    public MotifStyle Style { get; } = new(P.IndigoMid, P.Charcoal, P.WaxCream, [P.WaxCream, P.SogaGold, P.SkyWash, P.Ochre], P.Indigo);

    public void PaintField(BatikBrush brush, float size)
    {
        var rng = brush.Random;
        for (float y = 10; y < size; y += rng.Range(24, 40))
        {
            // Each wave is a sine sampled every 16 px, from 20 px before the left edge to past the
            // right one, so its ends stay out of view.
            var pts = new List<SKPoint>();
            float phase = rng.Range(0, MathF.Tau), amp = rng.Range(5, 12), len = rng.Range(60, 110);
            for (float x = -20; x <= size + 20; x += 16) pts.Add(new SKPoint(x, y + amp * MathF.Sin(x / len * MathF.Tau + phase)));
            using var wave = Shapes.SmoothOpen(pts);
            brush.Canting(wave, P.SkyWash, rng.Range(1.5f, 3f), 0.8f);
        }
        brush.WaxDrops(new SKRect(0, 0, size, size), 520, 3f, 8f, [P.WaxCream, P.Indigo, P.SkyWash]);
        float cell = 150f;
        int n = 0;
        for (float gy = 40; gy < size; gy += cell)
        {
            // Odd rows start half a cell later, at 115 instead of 40, so the animals don't line up
            // in columns.
            for (float gx = 40 + (n % 2) * cell / 2; gx < size; gx += cell)
            {
                float x = gx + rng.Range(-20, 20), y = gy + rng.Range(-20, 20);
                float s = rng.Range(1.0f, 1.4f);
                // The half turn makes about half the animals face the other way, while the small
                // angle keeps them within 35 degrees of the horizontal.
                float turn = rng.Range(-35, 35) + (rng.Chance(0.5) ? 180 : 0);
                if (rng.Chance(0.5)) Shark(brush, x, y, s, turn); else Crocodile(brush, x, y, s, turn);
            }
            n++;
        }
    }

    private void Shark(BatikBrush brush, float x, float y, float s, float turn)
    {
        var rng = brush.Random;
        // Every animal is drawn freehand: its outline points wander a little.
        float J(float v) => v + rng.Range(-7f, 7f);
        var c = brush.Canvas;
        c.Save();
        // Skia applies these to a point in reverse: scaled first, then turned, then moved. The
        // outlines below can therefore be written around 0,0 with the head towards positive x.
        c.Translate(x, y); c.RotateDegrees(turn); c.Scale(s);
        using var body = new SKPath();
        body.MoveTo(J(-60), J(0));
        body.QuadTo(J(-10), J(-26), J(55), J(-4));
        body.LineTo(J(62), J(0));
        body.QuadTo(J(10), J(22), J(-60), J(0));
        // J gives a new value on each call, so the curve ends a little off its starting point and
        // Close joins the gap with a short line.
        body.Close();
        brush.Ornament(body, rng.Pick(Style.Dyes), Style.Ink, 2.4f);
        using var fin = new SKPath();
        fin.MoveTo(J(-5), J(-16)); fin.LineTo(J(8), J(-42)); fin.LineTo(J(20), J(-13)); fin.Close();
        brush.Ornament(fin, Style.Wax, Style.Ink, 2f);
        using var tail = new SKPath();
        tail.MoveTo(J(-55), J(0)); tail.LineTo(J(-82), J(-26)); tail.LineTo(J(-74), J(0)); tail.LineTo(J(-84), J(22)); tail.Close();
        brush.Ornament(tail, Style.Wax, Style.Ink, 2f);
        brush.Sawut(body, Style.Ink, 6f, 90 + rng.Range(-20, 20), 1f);
        brush.Dot(40, -6, 3.5f, Style.Ink);
        c.Restore();
    }

    private void Crocodile(BatikBrush brush, float x, float y, float s, float turn)
    {
        var rng = brush.Random;
        float J(float v) => v + rng.Range(-5f, 5f);
        var c = brush.Canvas;
        c.Save();
        c.Translate(x, y); c.RotateDegrees(turn); c.Scale(s);
        // Legs go down before the body so that it covers their inner ends. Legs 0 and 1 sit at x
        // 18, legs 2 and 3 at -22; even ones lie on the negative y side, odd ones on the positive.
        for (int leg = 0; leg < 4; leg++)
        {
            float lx = leg < 2 ? 18 : -22, side = leg % 2 == 0 ? -1 : 1;
            using var l = Shapes.Lens(lx + 6, side * 18, 26, 6, side * 60);
            brush.Ornament(l, P.SogaGold, Style.Ink, 1.6f);
        }
        using var body = new SKPath();
        body.MoveTo(J(70), J(0));
        body.QuadTo(J(50), J(-9), J(30), J(-12));
        body.QuadTo(J(-10), J(-16), J(-40), J(-7));
        body.QuadTo(J(-70), J(-3), J(-95), J(3));
        body.QuadTo(J(-65), J(8), J(-40), J(9));
        body.QuadTo(J(-10), J(16), J(30), J(12));
        body.QuadTo(J(50), J(9), J(70), J(0));
        body.Close();
        brush.Ornament(body, rng.Pick(Style.Dyes), Style.Ink, 2.4f);
        brush.Cecek(body, Style.Ink, 7f, 1.6f);
        // Five ridges, from x -30 to 18, stand along the back at fixed places, unlike the
        // wandering outline.
        for (float sx = -30; sx < 30; sx += 12)
        {
            using var ridge = Shapes.Polygon(sx, -13, 5, 3, -90);
            brush.Fill(ridge, Style.Ink);
        }
        brush.Dot(48, -5, 3f, Style.Ink);
        c.Restore();
    }
}
