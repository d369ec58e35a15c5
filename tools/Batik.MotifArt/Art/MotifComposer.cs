/*
 * Paints a square bitmap in layers, back to front: the painter's own field, a medallion, a frame,
 * a small mark near the bottom right and a crackle over everything. Render derives a root random
 * stream from the painter's slug and forks one stream per layer, so the same slug and painting
 * code repeat the same picture. Each private method receives a brush holding its layer's stream
 * and takes its sizes, counts and colours from it. Within a layer the order of draws is therefore
 * part of the result: adding, removing or moving one changes what follows in that layer.
 */
using Batik.MotifArt.Motifs;
using SkiaSharp;

namespace Batik.MotifArt.Art;

/// <summary>
/// Builds a whole motif picture. The pictures double as image-tracking markers, so besides the motif field
/// each one carries elements found only once on it: an off-centre medallion, a frame whose ornaments vary
/// along its length and a maker's mark, all drawn from the motif's own seed.
/// </summary>
public static class MotifComposer
{
    /// <summary>
    /// Side of the picture in pixels. Fixed pixel offsets in the paint methods do not scale with
    /// it, so changing it alters proportions too.
    /// </summary>
    public const int Size = 1024;

    /// <summary>
    /// The caller owns the returned bitmap and must dispose it; only the canvas is released here.
    /// </summary>
    public static SKBitmap Render(IMotifPainter painter)
    {
        // The slug is the only seed, so renaming a motif gives it different art.
        var root = new SeededRandom(SeededRandom.HashText(painter.Slug));
        var style = painter.Style;
        var bitmap = new SKBitmap(new SKImageInfo(Size, Size, SKColorType.Rgba8888, SKAlphaType.Premul));
        using var canvas = new SKCanvas(bitmap);
        canvas.Clear(style.Ground);

        // Each Fork takes one value from root before mixing in its label, so the order of these
        // calls matters as well as the labels. A new layer forked between two others would change
        // the later ones; fork it after the existing calls to keep their art, even if it is
        // painted earlier.
        painter.PaintField(new BatikBrush(canvas, root.Fork("field")), Size);
        PaintMedallion(new BatikBrush(canvas, root.Fork("medallion")), style);
        PaintFrame(new BatikBrush(canvas, root.Fork("frame")), style);
        PaintMakersMark(new BatikBrush(canvas, root.Fork("mark")), style);
        new BatikBrush(canvas, root.Fork("crackle")).Crackle(new SKRect(0, 0, Size, Size), style.CrackleColor, 720, 1.6f);

        canvas.Flush();
        return bitmap;
    }

    /// <summary>
    /// The centre falls between 402 and 622 on each axis and the radius between 72 and 92, so even
    /// with its rim the medallion keeps well clear of the frame. Shapes are painted from the
    /// outside in, each over the last.
    /// </summary>
    private static void PaintMedallion(BatikBrush brush, MotifStyle style)
    {
        var rng = brush.Random;
        float cx = Size / 2f + rng.Range(-110, 110);
        float cy = Size / 2f + rng.Range(-110, 110);
        float r = rng.Range(72, 92);
        float ink = 3.2f;

        using (var outer = Shapes.Circle(cx, cy, r))
        {
            brush.Ornament(outer, style.Wax, style.Ink, ink);
        }

        // The upper bound is exclusive, so there are 7 to 13 petals.
        int petals = rng.Next(7, 14);
        float turn = rng.Range(0, 360);
        for (int i = 0; i < petals; i++)
        {
            float a = turn + i * 360f / petals;
            float rad = a * MathF.PI / 180f;
            float len = r * rng.Range(0.34f, 0.5f);
            // The lens is turned to the same angle as its spoke, so its tips point to and from the
            // centre. Its centre sits at 0.68 r and its half-length is at most 0.25 r, so the
            // outer tip reaches no further than 0.93 r. C# evaluates arguments left to right, so
            // the width is drawn before the bend.
            using var petal = Shapes.Lens(cx + MathF.Cos(rad) * r * 0.68f, cy + MathF.Sin(rad) * r * 0.68f, len, len * rng.Range(0.28f, 0.45f), a, rng.Range(-4, 4));
            brush.Ornament(petal, rng.Pick(style.Dyes), style.Ink, 2f);
                    }

        // Drawn after the petals so that it covers inner tips reaching below its radius; the
        // longest petals come in to 0.43 r.
        float inner = r * rng.Range(0.42f, 0.5f);
        using (var disc = Shapes.Circle(cx, cy, inner))
        {
            // Hatching rather than dots: a dotted disc would draw most of a tracker's features to the centre.
            brush.Ornament(disc, rng.Pick(style.Dyes), style.Ink, ink);
            brush.Sawut(disc, style.Wax, 6f, rng.Range(0, 180), 1.1f);
        }

        int points = rng.Next(5, 10);
        using (var star = Shapes.Star(cx, cy, inner * 0.85f, inner * rng.Range(0.3f, 0.5f), points, rng.Range(0, 360)))
        {
            brush.Ornament(star, style.Wax, style.Ink, 2.2f);
        }
        using (var heart = Shapes.Polygon(cx, cy, inner * 0.25f, rng.Next(3, 7), rng.Range(0, 360)))
        {
            brush.Ornament(heart, rng.Pick(style.Dyes), style.Ink, 2f);
        }

        // An uneven ring of dots breaks the medallion's rotational symmetry.
        int ringDots = rng.Next(6, 11);
        for (int i = 0; i < ringDots; i++)
        {
            // Equal steps around the circle, each nudged by up to 0.08 radians. For r = 80 the
            // dots sit 72 to 76.8 pixels out, inside the outline.
            float a = i * MathF.Tau / ringDots + rng.Range(-0.08f, 0.08f);
            float rr = r * rng.Range(0.9f, 0.96f);
            brush.Dot(cx + MathF.Cos(a) * rr, cy + MathF.Sin(a) * rr, rng.Range(1.5f, 4.5f), style.Ink);
        }
        using var rim = Shapes.Circle(cx, cy, r + 7);
        brush.Canting(rim, style.Ink, 2.2f, 1.4f);
    }

    /// <summary>
    /// Lays down an ink band with two wax lines, then ornaments along the four sides, then the
    /// corners. The corners come last so they cover side ornaments that run into them.
    /// </summary>
    private static void PaintFrame(BatikBrush brush, MotifStyle style)
    {
        var rng = brush.Random;
        float bw = rng.Range(40, 74);
        float outerInset = rng.Range(5, 14);
        using (var band = new SKPath())
        {
            band.AddRect(new SKRect(0, 0, Size, Size));
            band.AddRect(new SKRect(bw, bw, Size - bw, Size - bw), SKPathDirection.CounterClockwise);
            // Even-odd filling leaves the area inside both rectangles empty, so only the border
            // strip of width bw is inked and the painted field survives.
            band.FillType = SKPathFillType.EvenOdd;
            brush.Fill(band, style.Ink);
        }
        using (var line = new SKPath())
        {
            // This line lies 5 pixels into the band from its inner edge, at least 35 from the
            // picture's edge, while the outer line is at most 14 in, so the two cannot cross.
            line.AddRect(new SKRect(bw - 5, bw - 5, Size - bw + 5, Size - bw + 5));
            brush.Canting(line, style.Wax, 3f, 1f);
            using var outerLine = new SKPath();
            outerLine.AddRect(new SKRect(outerInset, outerInset, Size - outerInset, Size - outerInset));
            brush.Canting(outerLine, style.Wax, 2f, 1f);
        }

        // Walk each side with uneven spacing and a changing ornament, so no stretch of frame repeats.
        for (int side = 0; side < 4; side++)
        {
            float pos = bw + rng.Range(10, 30);
            while (pos < Size - bw - 20)
            {
                float step = rng.Range(34, 78);
                float along = pos + step / 2f;
                float across = bw / 2f;
                // The walk runs clockwise: top to the right, right side down, bottom to the left,
                // left side up. The third value is the direction towards the picture's middle in
                // y-down degrees, so 90 on the top side means down.
                var (x, y, inward) = side switch
                {
                    0 => (along, across, 90f),
                    1 => (Size - across, along, 180f),
                    2 => (Size - along, Size - across, 270f),
                    _ => (across, Size - along, 0f),
                };
                // At most 0.46 of the smaller of slot length and band width, so a shape of this
                // radius fits both. A step of 50 in a band of 60 gives 15 to 23.
                float r = Math.Min(step, bw) * rng.Range(0.3f, 0.46f);
                SKColor fill = rng.Chance(0.5) ? style.Wax : rng.Pick(style.Dyes);
                switch (rng.Next(5))
                {
                    case 0:
                        // Adding 180 to the inward angle puts the first vertex towards the
                        // picture's outer edge.
                        using (var t = Shapes.Polygon(x, y, r, 3, inward + 180))
                            brush.Ornament(t, fill, style.Wax, 1.6f);
                        break;
                    case 1:
                        using (var d = Shapes.Polygon(x, y, r, 4, rng.Range(-15, 15)))
                            brush.Ornament(d, fill, style.Wax, 1.6f);
                        brush.Dot(x, y, r * 0.25f, style.Ink);
                        break;
                    case 2:
                        using (var f = Shapes.Flower(x, y, r, rng.Next(4, 7), rng.Range(0, 90)))
                            brush.Ornament(f, fill, style.Wax, 1.3f);
                        break;
                    case 3:
                        using (var c = Shapes.Circle(x, y, r * 0.8f))
                            brush.Ornament(c, fill, style.Wax, 1.6f);
                        brush.Dot(x + rng.Range(-2, 2), y + rng.Range(-2, 2), r * 0.3f, style.Ink);
                        break;
                    default:
                        // The limit is drawn again before each pass, which yields two to four
                        // dots. Moving the draw out of the loop would shift the later draws of
                        // this layer.
                        for (int k = 0; k < rng.Next(2, 5); k++)
                            brush.Dot(x + rng.Range(-r, r), y + rng.Range(-r, r), rng.Range(1.5f, 3.5f), style.Wax);
                        break;
                }
                pos += step;
            }
        }

        for (int corner = 0; corner < 4; corner++)
        {
            // Corner bit 0 selects left or right and corners 2 and 3 are the bottom pair, so the
            // order is top-left, top-right, bottom-left, bottom-right.
            float x = corner % 2 == 0 ? bw / 2f : Size - bw / 2f;
            float y = corner < 2 ? bw / 2f : Size - bw / 2f;
            // Corners differ per motif too: identical frame corners on every picture would match each other.
            using var sq = rng.Next(3) switch
            {
                0 => Shapes.Polygon(x, y, bw * 0.62f, 4, 45),
                1 => Shapes.Circle(x, y, bw * rng.Range(0.35f, 0.48f)),
                _ => Shapes.Polygon(x, y, bw * 0.55f, rng.Next(5, 9), rng.Range(0, 90)),
            };
            brush.Ornament(sq, style.Wax, style.Ink, 2f);
            // The corner index adds to the point count: 4 to 6 points at corner 0, up to 7 to 9 at
            // corner 3.
            using var st = Shapes.Star(x, y, bw * 0.36f, bw * 0.15f, 4 + corner + rng.Next(3), rng.Range(0, 90));
            brush.Fill(st, rng.Pick(style.Dyes));
        }
    }

    private static void PaintMakersMark(BatikBrush brush, MotifStyle style)
    {
        var rng = brush.Random;
        float side = rng.Range(58, 72);
        // The box's right and bottom edges stay at 954, so a larger side moves only the top and
        // left edges.
        float x = Size - 70 - side, y = Size - 70 - side;
        using var box = new SKPath();
        box.AddRoundRect(new SKRect(x, y, x + side, y + side), 8, 8);
        brush.Ornament(box, style.Wax, style.Ink, 3f);
        for (int s = 0; s < rng.Next(3, 5); s++)
        {
            using var glyph = new SKPath();
            // Vertices keep 10 to 12 pixels from the box edge, which holds the strokes inside the
            // outline.
            glyph.MoveTo(x + rng.Range(12, side - 12), y + rng.Range(12, side - 12));
            for (int k = 0; k < rng.Next(2, 4); k++)
                glyph.LineTo(x + rng.Range(10, side - 10), y + rng.Range(10, side - 10));
            brush.Canting(glyph, style.Ink, rng.Range(2f, 3.2f), 0.6f);
        }
        for (int d = 0; d < rng.Next(2, 4); d++)
            brush.Dot(x + rng.Range(10, side - 10), y + rng.Range(10, side - 10), rng.Range(2, 4.5f), rng.Pick(style.Dyes));
    }
}
