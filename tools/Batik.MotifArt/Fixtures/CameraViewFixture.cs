/*
 * Turns a rendered motif into a simulated photo and saves it as a JPEG with a JSON file naming the
 * motif, the image size and the four corners. Write draws a grained background, warps the motif
 * onto a fixed quad with the matrix from SquareToQuad, blurs the scene into a second bitmap and
 * then adds noise pixel by pixel. The same Corners array feeds both the warp and the JSON, which
 * keeps the recorded answer in step with the picture.
 */
using System.Text.Json;
using Batik.MotifArt.Art;
using Batik.MotifArt.Motifs;
using SkiaSharp;

namespace Batik.MotifArt.Fixtures;

/// <summary>
/// A phone-camera-like photo of a printed motif lying on a table: tilted, blurred, noisy and JPEG-compressed.
/// The corners of the cloth in the photo are written beside it, so recognition and perspective code can be
/// checked against a known answer.
/// </summary>
public static class CameraViewFixture
{
    /// <summary>
    /// Corners are given in pixels of this frame, so a change of size does not move the motif with
    /// it.
    /// </summary>
    public const int Width = 640;
    public const int Height = 480;

    // Picture corners in the photo: top-left, top-right, bottom-right, bottom-left.
    private static readonly SKPoint[] Corners = [new(132, 58), new(528, 86), new(574, 436), new(84, 404)];

    /// <summary>
    /// The directory must already exist, since File.Create does not make it; files of the same name
    /// are overwritten.
    /// </summary>
    public static void Write(IMotifPainter painter, string directory)
    {
        using var motif = MotifComposer.Render(painter);
        var rng = new SeededRandom(SeededRandom.HashText("camera_view_" + painter.Slug));

        using var scene = new SKBitmap(new SKImageInfo(Width, Height, SKColorType.Rgba8888, SKAlphaType.Premul));
        using (var canvas = new SKCanvas(scene))
        {
            canvas.Clear(new SKColor(0x5A, 0x40, 0x2C));
            // Table grain.
            using var grain = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke };
            for (int i = 0; i < 90; i++)
            {
                grain.StrokeWidth = rng.Range(1f, 3f);
                grain.Color = new SKColor(0x3E, 0x2A, 0x1C, (byte)rng.Next(40, 110));
                float y = rng.Range(0, Height);
                canvas.DrawLine(0, y, Width, y + rng.Range(-25, 25), grain);
            }
            using var image = SKImage.FromBitmap(motif);
            canvas.Save();
            // Maps motif pixels straight to photo pixels, so the image can be drawn at (0, 0) in
            // its own size.
            canvas.SetMatrix(SquareToQuad(MotifComposer.Size, Corners));
            using var paint = new SKPaint { IsAntialias = true };
            canvas.DrawImage(image, 0, 0, new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear), paint);
            canvas.Restore();
        }

        using var photo = new SKBitmap(new SKImageInfo(Width, Height, SKColorType.Rgba8888, SKAlphaType.Premul));
        using (var canvas = new SKCanvas(photo))
        {
            using var blur = new SKPaint { ImageFilter = SKImageFilter.CreateBlur(1.1f, 1.1f) };
            // Blurring the finished scene softens the background and the motif's edges alike, and
            // the noise comes later so that it stays sharp.
            canvas.DrawBitmap(scene, 0, 0, blur);
        }
        for (int y = 0; y < Height; y++)
        {
            for (int x = 0; x < Width; x++)
            {
                var c = photo.GetPixel(x, y);
                // Multiplying two draws favours small values, at most 9 either way: 0.5 times 6
                // gives 3. One n serves all three channels, so it shifts brightness, and the clamp
                // stops a byte from wrapping round.
                int n = (int)Math.Round(rng.Range(-1f, 1f) * rng.Range(0f, 9f));
                byte N(byte v) => (byte)Math.Clamp(v + n, 0, 255);
                photo.SetPixel(x, y, new SKColor(N(c.Red), N(c.Green), N(c.Blue)));
            }
        }

        string name = painter.Slug + "_camera_view";
        using (var data = photo.Encode(SKEncodedImageFormat.Jpeg, 88))
        using (var stream = File.Create(Path.Combine(directory, name + ".jpg")))
            data.SaveTo(stream);

        // The property names become the JSON keys as written, so renaming one changes the file
        // format.
        var truth = new
        {
            motif = painter.Slug,
            width = Width,
            height = Height,
            corners = Corners.Select(p => new[] { p.X, p.Y }).ToArray(),
        };
        File.WriteAllText(Path.Combine(directory, name + ".json"),
            JsonSerializer.Serialize(truth, new JsonSerializerOptions { WriteIndented = true }) + "\n");
    }

    /// <summary>Projective map of the size x size square onto the quad (Heckbert's square-to-quad form).</summary>
    private static SKMatrix SquareToQuad(float size, SKPoint[] q)
    {
        // dx3 and dy3 measure how far the quad is from a parallelogram; both zero would make g and
        // h zero and the map affine. Here they are 94 and 4.
        float dx1 = q[1].X - q[2].X, dx2 = q[3].X - q[2].X, dx3 = q[0].X - q[1].X + q[2].X - q[3].X;
        float dy1 = q[1].Y - q[2].Y, dy2 = q[3].Y - q[2].Y, dy3 = q[0].Y - q[1].Y + q[2].Y - q[3].Y;
        // This is zero when corners 1, 2 and 3 lie on one line, so the quad must not be degenerate
        // there.
        float den = dx1 * dy2 - dx2 * dy1;
        float g = (dx3 * dy2 - dx2 * dy3) / den;
        float h = (dx1 * dy3 - dx3 * dy1) / den;
        var unit = new SKMatrix(
            q[1].X - q[0].X + g * q[1].X, q[3].X - q[0].X + h * q[3].X, q[0].X,
            q[1].Y - q[0].Y + g * q[1].Y, q[3].Y - q[0].Y + h * q[3].Y, q[0].Y,
            g, h, 1);
        // Scaling comes first, taking 0..size to 0..1, the range the unit matrix expects.
        return SKMatrix.Concat(unit, SKMatrix.CreateScale(1f / size, 1f / size));
    }
}
