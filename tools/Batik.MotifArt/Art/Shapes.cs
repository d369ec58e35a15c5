/*
 * Builds SKPath outlines from centres, radii and angles; each call returns a new path that the
 * caller must dispose. Angles are in degrees and, since canvas y grows downwards, increase
 * clockwise from the right. Flower assembles its petals from Lens, and Blob computes a ring of
 * points that SmoothClosed joins into a curve. Methods taking a SeededRandom advance the caller's
 * stream, so their order of calls affects later shapes.
 */
using SkiaSharp;

namespace Batik.MotifArt.Art;

/// <summary>Path builders for the recurring batik forms.</summary>
public static class Shapes
{
    public static SKPath Circle(float x, float y, float r)
    {
        var p = new SKPath();
        p.AddCircle(x, y, r);
        return p;
    }

    /// <summary>
    /// rx and ry are half-axes, and the rotation is about the ellipse's own centre, so the centre
    /// stays put.
    /// </summary>
    public static SKPath Ellipse(float cx, float cy, float rx, float ry, float rotationDegrees)
    {
        var p = new SKPath();
        p.AddOval(new SKRect(cx - rx, cy - ry, cx + rx, cy + ry));
        p.Transform(SKMatrix.CreateRotationDegrees(rotationDegrees, cx, cy));
        return p;
    }

    /// <summary>A pointed leaf or petal (two arcs meeting at the tips).</summary>
    public static SKPath Lens(float cx, float cy, float length, float width, float rotationDegrees, float bend = 0f)
    {
        var p = new SKPath();
        float h = length / 2f;
        p.MoveTo(-h, 0);
        // A quadratic curve reaches only half of its control point's height, so width is the full
        // thickness at the middle. For length 40, width 12 and bend 4 the controls are at -8 and
        // 16, the edges at -4 and 8: 12 thick, shifted by 2.
        p.QuadTo(0, -width + bend, h, 0);
        p.QuadTo(0, width + bend, -h, 0);
        p.Close();
        // The lens is built around the origin, then rotated, then moved. Swapping the two matrices
        // would swing it around the canvas origin.
        p.Transform(SKMatrix.Concat(SKMatrix.CreateTranslation(cx, cy), SKMatrix.CreateRotationDegrees(rotationDegrees)));
        return p;
    }

    /// <summary>
    /// r is the distance to the corners, not the sides, and the first corner lies at
    /// rotationDegrees. Four sides at 45 degrees therefore give an upright square.
    /// </summary>
    public static SKPath Polygon(float cx, float cy, float r, int sides, float rotationDegrees)
    {
        var p = new SKPath();
        for (int i = 0; i < sides; i++)
        {
            float a = (rotationDegrees + i * 360f / sides) * MathF.PI / 180f;
            var pt = new SKPoint(cx + r * MathF.Cos(a), cy + r * MathF.Sin(a));
            if (i == 0) p.MoveTo(pt); else p.LineTo(pt);
        }
        p.Close();
        return p;
    }

    public static SKPath Star(float cx, float cy, float outer, float inner, int points, float rotationDegrees)
    {
        var p = new SKPath();
        // Outer and inner vertices alternate, so five points make ten vertices 36 degrees apart,
        // starting with an outer tip.
        for (int i = 0; i < points * 2; i++)
        {
            float r = i % 2 == 0 ? outer : inner;
            float a = (rotationDegrees + i * 180f / points) * MathF.PI / 180f;
            var pt = new SKPoint(cx + r * MathF.Cos(a), cy + r * MathF.Sin(a));
            if (i == 0) p.MoveTo(pt); else p.LineTo(pt);
        }
        p.Close();
        return p;
    }

    /// <summary>A star whose rays differ in length, as each one is drawn by hand.</summary>
    public static SKPath IrregularStar(SeededRandom rng, float cx, float cy, float outer, float inner, int points, float rotationDegrees)
    {
        var p = new SKPath();
        for (int i = 0; i < points * 2; i++)
        {
            float r = i % 2 == 0 ? outer * rng.Range(0.6f, 1.15f) : inner * rng.Range(0.8f, 1.2f);
            // Each vertex takes two draws, radius then angle. With fewer than 15 points the
            // spacing exceeds 12 degrees, so a jitter of 6 either way cannot swap neighbours.
            float a = (rotationDegrees + i * 180f / points + rng.Range(-6, 6)) * MathF.PI / 180f;
            var pt = new SKPoint(cx + r * MathF.Cos(a), cy + r * MathF.Sin(a));
            if (i == 0) p.MoveTo(pt); else p.LineTo(pt);
        }
        p.Close();
        return p;
    }

    /// <summary>Flower of rounded petals around a centre.</summary>
    public static SKPath Flower(float cx, float cy, float r, int petals, float rotationDegrees, float petalWidth = 0.45f)
    {
        var p = new SKPath();
        for (int i = 0; i < petals; i++)
        {
            float a = rotationDegrees + i * 360f / petals;
            float rad = a * MathF.PI / 180f;
            // Centred at half of r with length r, each petal runs from the flower's centre to its
            // rim.
            using var petal = Lens(cx + MathF.Cos(rad) * r * 0.5f, cy + MathF.Sin(rad) * r * 0.5f, r, r * petalWidth, a);
            p.AddPath(petal);
        }
        return p;
    }

    /// <summary>Closed blob with a wavy rim, the base of clouds, islands and tubers.</summary>
    public static SKPath Blob(SeededRandom rng, float cx, float cy, float r, int lobes, float roughness)
    {
        var pts = new List<SKPoint>();
        // Three points per lobe let the sine wave show, with a floor of six so that small lobe
        // counts still give a round shape.
        int n = Math.Max(6, lobes * 3);
        float phase = rng.Range(0, MathF.Tau);
        for (int i = 0; i < n; i++)
        {
            float a = i * MathF.Tau / n;
            // The wave and the noise each add at most half of roughness, so r = 100 with roughness
            // 0.2 stays within 80 to 120. Keep roughness below 1 or the radius can reach zero.
            float rr = r * (1f + roughness * MathF.Sin(a * lobes + phase) * 0.5f + rng.Range(-roughness, roughness) * 0.5f);
            pts.Add(new SKPoint(cx + rr * MathF.Cos(a), cy + rr * MathF.Sin(a)));
        }
        return SmoothClosed(pts);
    }

    /// <summary>Catmull-Rom through the points, closed.</summary>
    public static SKPath SmoothClosed(IReadOnlyList<SKPoint> pts)
    {
        var p = new SKPath();
        int n = pts.Count;
        p.MoveTo(pts[0]);
        for (int i = 0; i < n; i++)
        {
            // Indices wrap so the seam is as smooth as the rest. Adding n first is needed because
            // -1 % n is -1 in C#.
            var p0 = pts[(i - 1 + n) % n];
            var p1 = pts[i];
            var p2 = pts[(i + 1) % n];
            var p3 = pts[(i + 2) % n];
            // Dividing the neighbour difference by 6 turns the Catmull-Rom tangent into a Bezier
            // control point, a third of half that difference.
            var c1 = new SKPoint(p1.X + (p2.X - p0.X) / 6f, p1.Y + (p2.Y - p0.Y) / 6f);
            var c2 = new SKPoint(p2.X - (p3.X - p1.X) / 6f, p2.Y - (p3.Y - p1.Y) / 6f);
            p.CubicTo(c1, c2, p2);
        }
        p.Close();
        return p;
    }

    /// <summary>
    /// Passes through the points like SmoothClosed but leaves the ends free: a missing neighbour is
    /// replaced by the end point itself. The list must not be empty, and one point gives a path
    /// with no segment.
    /// </summary>
    public static SKPath SmoothOpen(IReadOnlyList<SKPoint> pts)
    {
        var p = new SKPath();
        int n = pts.Count;
        p.MoveTo(pts[0]);
        for (int i = 0; i < n - 1; i++)
        {
            var p0 = pts[Math.Max(0, i - 1)];
            var p1 = pts[i];
            var p2 = pts[i + 1];
            var p3 = pts[Math.Min(n - 1, i + 2)];
            var c1 = new SKPoint(p1.X + (p2.X - p0.X) / 6f, p1.Y + (p2.Y - p0.Y) / 6f);
            var c2 = new SKPoint(p2.X - (p3.X - p1.X) / 6f, p2.Y - (p3.Y - p1.Y) / 6f);
            p.CubicTo(c1, c2, p2);
        }
        return p;
    }

    public static SKPath Transformed(SKPath source, float x, float y, float scale, float rotationDegrees)
    {
        var p = new SKPath(source);
        // Applied right to left: scale, rotate, then move, all about the origin, so the source
        // should be drawn around (0, 0). The work is done on a copy and the source keeps its
        // shape.
        var m = SKMatrix.Concat(SKMatrix.CreateTranslation(x, y), SKMatrix.Concat(SKMatrix.CreateRotationDegrees(rotationDegrees), SKMatrix.CreateScale(scale, scale)));
        p.Transform(m);
        return p;
    }
}
