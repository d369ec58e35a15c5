using SkiaSharp;

namespace Batik.Engine.Imaging;

/// <summary>
/// The CPU form of "draw into a temporary render target of a fixed size and read it back":
/// a bilinear resample to the target size, rows kept bottom-up.
/// </summary>
public static class PictureResampler
{
    public static Picture Resample(Picture source, int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width));
        if (source.Width == width && source.Height == height) return source.Clone();
        var srcInfo = new SKImageInfo(source.Width, source.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        using var src = new SKBitmap(srcInfo);
        // Bottom-up in, bottom-up out: a vertical resample does not care about row order.
        source.Pixels.CopyTo(src.GetPixelSpan());
        using var dst = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        // Mipmaps only help when shrinking a lot; otherwise they blur edges that should stay crisp.
        bool shrinkingMuch = width * 2 < source.Width && height * 2 < source.Height;
        src.ScalePixels(dst, new SKSamplingOptions(SKFilterMode.Linear, shrinkingMuch ? SKMipmapMode.Linear : SKMipmapMode.None));
        return new Picture(width, height, dst.GetPixelSpan().ToArray());
    }

    /// <summary>Float size to pixel count, rounding half to even as the engine does.</summary>
    public static int ToPixels(float size) => (int)Math.Round(size, MidpointRounding.ToEven);
}
