/*
 * Draws small colour ramps in memory and encodes them, so tests get image bytes that a decoder
 * accepts without files on disk. PNG and JPEG share one gradient, while WebP is drawn and encoded
 * through SkiaSharp.
 */
using Batik.Engine.Imaging;

namespace Batik.Testing;

/// <summary>Small real pictures made by the engine's codec.</summary>
public static class TestPictures
{
    public static Picture Gradient(int width, int height)
    {
        var picture = new Picture(width, height);
        // Math.Max keeps a one-pixel side from dividing by zero; at width 16, x = 15 gives red
        // 255.
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
                picture.SetPixel(x, y, new Color32((byte)(x * 255 / Math.Max(1, width - 1)), (byte)(y * 255 / Math.Max(1, height - 1)), 90, 255));
        return picture;
    }

    public static byte[] Png(int width = 16, int height = 12) => PictureCodec.EncodePng(Gradient(width, height));

    public static byte[] Jpeg(int width = 16, int height = 12) => PictureCodec.EncodeJpeg(Gradient(width, height));

    /// <summary>A real WebP picture: the service decodes every upload.</summary>
    public static byte[] WebP(int width = 16, int height = 12)
    {
        using var bitmap = new SkiaSharp.SKBitmap(width, height);
        // The byte casts wrap on larger sizes: x = 18 gives 270, stored as 14.
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++) bitmap.SetPixel(x, y, new SkiaSharp.SKColor((byte)(x * 15), (byte)(y * 20), 90));
        using var data = bitmap.Encode(SkiaSharp.SKEncodedImageFormat.Webp, 90);
        return data.ToArray();
    }
}
