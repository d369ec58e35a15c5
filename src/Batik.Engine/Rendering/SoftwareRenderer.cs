/*
 * Plays a draw list command by command onto a Skia surface. Render keeps one surface per render
 * texture, stored in its BackendData with Owner marking the backend that made it, while
 * RenderToPicture uses a surface that lives for one call; both go through Execute. Execute hands
 * textured commands to DrawTexture and DrawMesh, which get their images from ImageOf, and ImageOf
 * may in turn read another render texture. Commands take effect in list order, with clips nested
 * through the canvas's save stack. Pixels come back through ReadSurface, which undoes alpha
 * premultiplication and passes the rows on from the top down.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Batik.Engine.Imaging;
using SkiaSharp;

namespace Batik.Engine.Rendering;

/// <summary>
/// Draws draw lists on the CPU with Skia: render textures when no window exists, and whole frames for headless
/// screenshots. Same contract as the window's backend (pixels from the top left, v up, read-back bottom-up).
/// </summary>
public sealed class SoftwareRenderer : IRenderBackend
{
    /// <summary>
    /// Skia copies of pictures, keyed weakly so that an entry does not keep its picture alive. An
    /// entry is rebuilt by ImageOf when the picture's Version moves on.
    /// </summary>
    private readonly ConditionalWeakTable<Picture, CachedImage> _images = new();

    private sealed class CachedImage { public int Version = -1; public SKImage? Image; }

    private sealed class Target : IDisposable
    {
        public required SKSurface Surface;
        public void Dispose() => Surface.Dispose();
    }

    /// <summary>
    /// Reuses the surface from the last call when this backend made it, so earlier pixels stay
    /// under the new drawing unless the list starts with a Clear.
    /// </summary>
    public void Render(RenderTexture target, DrawList list)
    {
        if (target.Owner != this || target.BackendData is not Target t)
        {
            // The previous owner must free its storage before BackendData is overwritten, because
            // that field holds the reference Release works from.
            target.Owner?.Release(target);
            t = new Target { Surface = SKSurface.Create(new SKImageInfo(target.Width, target.Height, SKColorType.Rgba8888, SKAlphaType.Premul)) };
            target.BackendData = t;
            target.Owner = this;
        }
        Execute(t.Surface.Canvas, list);
        t.Surface.Canvas.Flush();
    }

    public Picture ReadPixels(RenderTexture target)
    {
        if (target.Owner != this || target.BackendData is not Target t) return new Picture(target.Width, target.Height);
        return ReadSurface(t.Surface, target.Width, target.Height);
    }

    /// <summary>
    /// Frees the surface but leaves Owner set; with BackendData null, the next Render creates a new
    /// surface.
    /// </summary>
    public void Release(RenderTexture target)
    {
        if (target.BackendData is Target t) t.Dispose();
        target.BackendData = null;
    }

    /// <summary>Draws a list into a new picture of the list's size (bottom row first).</summary>
    public Picture RenderToPicture(DrawList list)
    {
        using var surface = SKSurface.Create(new SKImageInfo(list.Width, list.Height, SKColorType.Rgba8888, SKAlphaType.Premul));
        Execute(surface.Canvas, list);
        surface.Canvas.Flush();
        return ReadSurface(surface, list.Width, list.Height);
    }

    private static Picture ReadSurface(SKSurface surface, int w, int h)
    {
        // Surfaces hold premultiplied colour, and asking for Unpremul makes Skia convert on the
        // way out: half-transparent red stored as (128, 0, 0, 128) is read as (255, 0, 0, 128).
        var info = new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        var top = new byte[w * h * 4];
        unsafe
        {
            // Pins the array so the garbage collector cannot move it while Skia writes; each row
            // takes w * 4 bytes with no padding.
            fixed (byte* p = top) surface.ReadPixels(info, (IntPtr)p, w * 4, 0, 0);
        }
        return Picture.FromTopDown(w, h, top);
    }

    /// <summary>
    /// Matrix3x2 multiplies row vectors and SKMatrix column vectors, so the terms are transposed:
    /// x' = x * M11 + y * M21 + M31, which puts the translation M31, M32 in the last column.
    /// </summary>
    private static SKMatrix ToSk(in Matrix3x2 m) => new(m.M11, m.M21, m.M31, m.M12, m.M22, m.M32, 0, 0, 1);
    private static SKColor ToSk(Color32 c) => new(c.R, c.G, c.B, c.A);
    private static SKRect ToSk(Rect r) => new(r.XMin, r.YMin, r.XMax, r.YMax);

    private void Execute(SKCanvas canvas, DrawList list)
    {
        using var paint = new SKPaint { IsAntialias = true };
        foreach (var cmd in list.Commands)
        {
            // One paint serves the whole list, so the reset stops a stroke style, blend mode or
            // cap from leaking into the next command. It also clears antialiasing, which is
            // therefore set again.
            paint.Reset();
            paint.IsAntialias = true;
            switch (cmd.Kind)
            {
                case DrawKind.Clear:
                    canvas.ResetMatrix();
                    paint.Color = ToSk(cmd.Color);
                    // Src replaces the pixels, alpha included; normal blending would let old
                    // content show through a transparent clear colour.
                    paint.BlendMode = SKBlendMode.Src;
                    canvas.DrawRect(ToSk(cmd.Rect), paint);
                    break;
                case DrawKind.Rect:
                    canvas.SetMatrix(ToSk(cmd.Matrix));
                    paint.Color = ToSk(cmd.Color);
                    var rect = ToSk(cmd.Rect);
                    if (cmd.Border > 0)
                    {
                        paint.Style = SKPaintStyle.Stroke;
                        paint.StrokeWidth = cmd.Border;
                        // Skia centres a stroke on its outline, so the outline moves in by half
                        // the border to keep the stroke inside the rectangle. With a border of 4
                        // on 0..100 the outline is 2..98 and the ink covers 0..4 and 96..100; a
                        // corner radius of 10 becomes 8 for the same reason.
                        rect.Inflate(-cmd.Border / 2, -cmd.Border / 2);
                    }
                    float radius = MathF.Max(0, cmd.Radius - (cmd.Border > 0 ? cmd.Border / 2 : 0));
                    if (radius > 0) canvas.DrawRoundRect(rect, radius, radius, paint);
                    else canvas.DrawRect(rect, paint);
                    break;
                case DrawKind.Texture:
                    DrawTexture(canvas, paint, cmd);
                    break;
                case DrawKind.Text:
                    canvas.SetMatrix(ToSk(cmd.Matrix));
                    foreach (var run in cmd.Text!)
                    {
                        using var font = new SKFont(FontLibrary.Typeface(run.Bold), run.Size) { Subpixel = true, Hinting = SKFontHinting.None, LinearMetrics = true, Edging = SKFontEdging.Antialias };
                        paint.Color = ToSk(run.Color);
                        // Each code point is drawn at the x that the layout computed, so wrapping
                        // and alignment agree with what appears.
                        for (int i = 0; i < run.Codepoints.Length; i++)
                            canvas.DrawText(char.ConvertFromUtf32(run.Codepoints[i]), run.X[i], run.Baseline, SKTextAlign.Left, font, paint);
                    }
                    break;
                case DrawKind.Line:
                    canvas.ResetMatrix();
                    paint.Color = ToSk(cmd.Color);
                    paint.Style = SKPaintStyle.Stroke;
                    paint.StrokeWidth = cmd.Width;
                    paint.StrokeCap = SKStrokeCap.Round;
                    paint.StrokeJoin = SKStrokeJoin.Round;
                    using (var builder = new SKPathBuilder())
                    {
                        // Points are already in target pixels, and the list must hold at least
                        // one.
                        builder.MoveTo(cmd.Points![0].X, cmd.Points[0].Y);
                        for (int i = 1; i < cmd.Points.Length; i++) builder.LineTo(cmd.Points[i].X, cmd.Points[i].Y);
                        using var path = builder.Detach();
                        canvas.DrawPath(path, paint);
                    }
                    break;
                case DrawKind.Mesh:
                    DrawMesh(canvas, paint, cmd);
                    break;
                case DrawKind.PushClip:
                    // Save stores matrix and clip together, and ClipRect intersects with the
                    // current clip, so a nested clip can only shrink the area. Each push needs its
                    // pop: a render texture's canvas lives on, and a leftover clip would limit the
                    // next list too.
                    canvas.Save();
                    canvas.ResetMatrix();
                    canvas.ClipRect(ToSk(cmd.Clip));
                    break;
                case DrawKind.PopClip:
                    canvas.Restore();
                    break;
            }
        }
        canvas.ResetMatrix();
    }

    /// <summary>
    /// Ownership depends on the source: a picture's image belongs to the cache and must not be
    /// disposed by the caller, while a render texture gives a new image on each call that the
    /// caller disposes. Null means there is nothing to sample.
    /// </summary>
    private SKImage? ImageOf(TextureSource tex)
    {
        if (tex.Picture is { } pic)
        {
            var entry = _images.GetValue(pic, _ => new CachedImage());
            if (entry.Version != pic.Version || entry.Image == null)
            {
                entry.Image?.Dispose();
                var info = new SKImageInfo(pic.Width, pic.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
                entry.Image = SKImage.FromPixelCopy(info, pic.ToTopDown());
                entry.Version = pic.Version;
            }
            return entry.Image;
        }
        if (tex.RenderTexture is { BackendData: Target t }) return t.Surface.Snapshot();
        // Another backend owns this texture, so its pixels are copied through that backend's
        // read-back and flipped to Skia's top-down rows.
        if (tex.RenderTexture is { } rt && rt.Owner != null)
        {
            var p = rt.ReadPixels();
            return SKImage.FromPixelCopy(new SKImageInfo(p.Width, p.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul), p.ToTopDown());
        }
        return null;
    }

    private void DrawTexture(SKCanvas canvas, SKPaint paint, in DrawCommand cmd)
    {
        var image = ImageOf(cmd.Texture);
        if (image == null) return;
        canvas.SetMatrix(ToSk(cmd.Matrix));
        float W = image.Width, H = image.Height;
        var r = cmd.Rect; var uv = cmd.Uv;
        bool outside = uv.XMin < 0 || uv.XMax > 1 || uv.YMin < 0 || uv.YMax > 1 || uv.Width < 0 || uv.Height < 0;
        // Image pixels (top-down) to the destination rect, honouring the uv window (v up).
        float sx = r.Width / (W * uv.Width), sy = r.Height / (H * uv.Height);
        // Example: a 200 pixel wide image, uv x 0.25 with width 0.5, and a rectangle at x 10, 100
        // wide, give scale 1 and offset 10 - 0.25 * 100 / 0.5 = -40, so image column 50 lands on
        // 10 and column 150 on 110. Vertically the offset starts from YMax, since the top of the
        // window is its highest v.
        var local = new SKMatrix(sx, 0, r.X - uv.X * r.Width / uv.Width, 0, sy, r.Y + (uv.YMax - 1) * r.Height / uv.Height, 0, 0, 1);
        // Repeat lets a uv window beyond 0..1 tile the image; inside that range Clamp keeps linear
        // filtering from blending in the opposite edge.
        var tile = outside ? SKShaderTileMode.Repeat : SKShaderTileMode.Clamp;
        using var shader = image.ToShader(tile, tile, new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.None), local);
        paint.Shader = shader;
        // Modulate multiplies each channel by the tint, alpha included. White would change
        // nothing, so no filter is made for it.
        using var filter = cmd.Color == Color32.White ? null : SKColorFilter.CreateBlendMode(ToSk(cmd.Color), SKBlendMode.Modulate);
        paint.ColorFilter = filter;
        if (cmd.Radius > 0) canvas.DrawRoundRect(ToSk(r), cmd.Radius, cmd.Radius, paint);
        else canvas.DrawRect(ToSk(r), paint);
        // The paint outlives this call, so it lets go of the shader and filter before they are
        // disposed.
        paint.Shader = null; paint.ColorFilter = null;
        if (cmd.Texture.RenderTexture != null) image.Dispose();
    }

    private void DrawMesh(SKCanvas canvas, SKPaint paint, in DrawCommand cmd)
    {
        canvas.ResetMatrix();
        var pts = cmd.Points!.Select(p => new SKPoint(p.X, p.Y)).ToArray();
        var image = cmd.Texture.IsEmpty ? null : ImageOf(cmd.Texture);
        // With no texture, or one that has nothing to sample, the triangles are filled with the
        // plain colour.
        if (image == null)
        {
            paint.Color = ToSk(cmd.Color);
            canvas.DrawVertices(SKVertexMode.Triangles, pts, null, null, paint);
            return;
        }
        // Without a local matrix the shader is addressed in image pixels from the top: uv (0.25,
        // 0.75) on a 200x100 image becomes (50, 25). Uvs must match Points one to one.
        var tex = cmd.Uvs!.Select(u => new SKPoint(u.X * image.Width, (1 - u.Y) * image.Height)).ToArray();
        using var shader = image.ToShader(SKShaderTileMode.Clamp, SKShaderTileMode.Clamp, new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.None));
        paint.Shader = shader;
        using var filter = cmd.Color == Color32.White ? null : SKColorFilter.CreateBlendMode(ToSk(cmd.Color), SKBlendMode.Modulate);
        paint.ColorFilter = filter;
        canvas.DrawVertices(SKVertexMode.Triangles, pts, tex, null, paint);
        paint.Shader = null; paint.ColorFilter = null;
        if (cmd.Texture.RenderTexture != null) image.Dispose();
    }
}
