using SkiaSharp;

namespace Batik.MotifArt.Art;

/// <summary>Drawing primitives with the hand-made look: wobbling canting lines, jittered isen-isen and wax crackle.</summary>
public sealed class BatikBrush
{
    private readonly SKCanvas canvas;
    private readonly SeededRandom rng;

    public BatikBrush(SKCanvas canvas, SeededRandom rng)
    {
        this.canvas = canvas;
        this.rng = rng;
    }

    public SKCanvas Canvas => canvas;
    public SeededRandom Random => rng;

    public void Fill(SKPath path, SKColor color)
    {
        using var paint = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Fill, Color = color };
        canvas.DrawPath(path, paint);
    }

    /// <summary>A canting line: the wax flows unevenly, so the stroke wobbles a little along its length.</summary>
    public void Canting(SKPath path, SKColor color, float width, float wobble = 0.9f)
    {
        using var effect = SKPathEffect.CreateDiscrete(Math.Max(4f, width * 3f), wobble, rng.NextSeed());
        using var paint = new SKPaint
        {
            IsAntialias = true,
            Style = SKPaintStyle.Stroke,
            StrokeWidth = width,
            StrokeCap = SKStrokeCap.Round,
            StrokeJoin = SKStrokeJoin.Round,
            Color = color,
            PathEffect = effect,
        };
        canvas.DrawPath(path, paint);
    }

    /// <summary>Filled shape outlined by canting, the usual way a batik ornament is built.</summary>
    public void Ornament(SKPath path, SKColor fill, SKColor ink, float width)
    {
        Fill(path, fill);
        Canting(path, ink, width);
    }

    public void Dot(float x, float y, float radius, SKColor color)
    {
        using var paint = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Fill, Color = color };
        canvas.DrawCircle(x, y, radius, paint);
    }

    /// <summary>Cecek: wax dots on a jittered grid inside a region.</summary>
    public void Cecek(SKPath region, SKColor color, float spacing, float radius)
    {
        // Dots below ~2 px vanish once the cloth is seen from a distance; keep them big enough to track.
        radius = Math.Max(radius * 1.5f, 2.2f);
        spacing = Math.Max(spacing * 1.2f, radius * 3.6f);
        canvas.Save();
        canvas.ClipPath(region, SKClipOperation.Intersect, true);
        var b = region.Bounds;
        for (float y = b.Top + spacing * 0.5f; y < b.Bottom; y += spacing)
        {
            for (float x = b.Left + spacing * 0.5f; x < b.Right; x += spacing)
            {
                if (rng.Chance(0.12)) continue;
                float jx = rng.Range(-0.3f, 0.3f) * spacing;
                float jy = rng.Range(-0.3f, 0.3f) * spacing;
                Dot(x + jx, y + jy, radius * rng.Range(0.7f, 1.3f), color);
            }
        }
        canvas.Restore();
    }

    /// <summary>Sawut: fine parallel hatch lines, each drawn by hand so spacing and angle drift.</summary>
    public void Sawut(SKPath region, SKColor color, float spacing, float angleDegrees, float width)
    {
        canvas.Save();
        canvas.ClipPath(region, SKClipOperation.Intersect, true);
        var b = region.Bounds;
        float cx = b.MidX, cy = b.MidY;
        float reach = (float)Math.Sqrt(b.Width * b.Width + b.Height * b.Height) * 0.5f + spacing;
        canvas.Translate(cx, cy);
        canvas.RotateDegrees(angleDegrees);
        using var path = new SKPath();
        for (float t = -reach; t <= reach; t += spacing * rng.Range(0.8f, 1.25f))
        {
            path.MoveTo(-reach, t + rng.Range(-0.15f, 0.15f) * spacing);
            path.LineTo(reach, t + rng.Range(-0.15f, 0.15f) * spacing);
        }
        Canting(path, color, width, 0.5f);
        canvas.Restore();
    }

    /// <summary>Wax crackle: dye seeps into cracks of the cooled wax, leaving thin branching veins.</summary>
    public void Crackle(SKRect area, SKColor color, int veinCount, float maxWidth)
    {
        using var paint = new SKPaint
        {
            IsAntialias = true,
            Style = SKPaintStyle.Stroke,
            StrokeCap = SKStrokeCap.Round,
            StrokeJoin = SKStrokeJoin.Round,
        };
        for (int i = 0; i < veinCount; i++)
        {
            float x = rng.Range(area.Left, area.Right);
            float y = rng.Range(area.Top, area.Bottom);
            float heading = rng.Range(0f, MathF.Tau);
            int segments = rng.Next(4, 14);
            using var path = new SKPath();
            path.MoveTo(x, y);
            for (int s = 0; s < segments; s++)
            {
                heading += rng.Range(-0.9f, 0.9f);
                float step = rng.Range(6f, 22f);
                x += MathF.Cos(heading) * step;
                y += MathF.Sin(heading) * step;
                path.LineTo(x, y);
                if (rng.Chance(0.18))
                {
                    float bh = heading + rng.Range(0.7f, 1.6f) * (rng.Chance(0.5) ? 1 : -1);
                    float bl = rng.Range(5f, 18f);
                    path.MoveTo(x, y);
                    path.LineTo(x + MathF.Cos(bh) * bl, y + MathF.Sin(bh) * bl);
                    path.MoveTo(x, y);
                }
            }
            paint.StrokeWidth = rng.Range(0.6f, maxWidth);
            paint.Color = color.WithAlpha((byte)rng.Next(70, 170));
            canvas.DrawPath(path, paint);
        }
    }

    /// <summary>
    /// Wax drops: small irregular splashes that fall from the canting. Each has its own outline, which gives
    /// a tracker distinct mid-sized features where the motif itself is smooth or regular.
    /// </summary>
    public void WaxDrops(SKRect area, int count, float minRadius, float maxRadius, IReadOnlyList<SKColor> colors)
    {
        for (int i = 0; i < count; i++)
        {
            float x = rng.Range(area.Left, area.Right), y = rng.Range(area.Top, area.Bottom);
            using var drop = Shapes.Blob(rng, x, y, rng.Range(minRadius, maxRadius), rng.Next(2, 5), 0.6f);
            Fill(drop, rng.Pick(colors));
        }
    }

    /// <summary>Points spread evenly but not on a grid: one per cell of a jittered grid, so no area is left bare.</summary>
    public IEnumerable<SKPoint> Scatter(int columns, int rows, float size)
    {
        float cw = size / columns, ch = size / rows;
        for (int r = 0; r < rows; r++)
            for (int c = 0; c < columns; c++)
                yield return new SKPoint((c + rng.Range(0.1f, 0.9f)) * cw, (r + rng.Range(0.1f, 0.9f)) * ch);
    }

    public SKColor Shade(SKColor color, float amount)
    {
        // Hand-dyed cloth never has one flat tone: nudge lightness per ornament.
        float f = 1f + amount;
        byte C(byte v) => (byte)Math.Clamp((int)(v * f), 0, 255);
        return new SKColor(C(color.Red), C(color.Green), C(color.Blue), color.Alpha);
    }
}
