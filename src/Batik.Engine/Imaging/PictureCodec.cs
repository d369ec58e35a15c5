using SkiaSharp;

namespace Batik.Engine.Imaging;

/// <summary>PNG and JPEG encoding and decoding; the only place where rows change order.</summary>
public static class PictureCodec
{
    /// <summary>Decodes PNG, JPEG or WebP bytes. Returns null for data that is no picture.</summary>
    public static Picture? Decode(byte[] data, int maxPixels = 64 * 1024 * 1024)
    {
        if (data.Length == 0) return null;
        using var codec = SKCodec.Create(new SKMemoryStream(data));
        if (codec == null) return null;
        var info = codec.Info;
        if (info.Width <= 0 || info.Height <= 0 || (long)info.Width * info.Height > maxPixels) return null;
        var target = new SKImageInfo(info.Width, info.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        using var bitmap = new SKBitmap(target);
        var result = codec.GetPixels(target, bitmap.GetPixels());
        if (result != SKCodecResult.Success && result != SKCodecResult.IncompleteInput) return null;
        var top = bitmap.GetPixelSpan();
        return Picture.FromTopDown(info.Width, info.Height, top);
    }

    /// <summary>
    /// Decodes a photo or picture so that its longer side is at most <paramref name="maxSide"/> (aspect kept),
    /// turned upright as its orientation tag says. Formats that can decode at a reduced size (JPEG) do so, so a
    /// large photo never sits in memory at full size. Returns null for data that is no picture, or whose decoded
    /// size would pass <paramref name="maxPixels"/>.
    /// </summary>
    public static Picture? DecodeFitted(byte[] data, int maxSide, int maxPixels = 128 * 1024 * 1024)
    {
        if (data.Length == 0 || maxSide < 1) return null;
        using var codec = SKCodec.Create(new SKMemoryStream(data));
        if (codec == null || codec.Info.Width <= 0 || codec.Info.Height <= 0) return null;
        var (width, height) = FittedSize(codec.Info.Width, codec.Info.Height, maxSide);
        var decodeSize = ReducedDecodeSize(codec, width, height);
        if ((long)decodeSize.Width * decodeSize.Height > maxPixels) return null;
        var target = new SKImageInfo(decodeSize.Width, decodeSize.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        using var decoded = new SKBitmap(target);
        var result = codec.GetPixels(target, decoded.GetPixels());
        if (result != SKCodecResult.Success && result != SKCodecResult.IncompleteInput) return null;
        byte[] topDown = ScaleTopDown(decoded, width, height);
        return Upright(topDown, width, height, codec.EncodedOrigin);
    }

    /// <summary>The size of a w x h picture shrunk (never grown) so its longer side is at most maxSide, rounding half to even.</summary>
    public static (int Width, int Height) FittedSize(int width, int height, int maxSide)
    {
        int longer = Math.Max(width, height);
        if (longer <= maxSide) return (width, height);
        double scale = maxSide / (double)longer;
        return (Math.Clamp((int)Math.Round(width * scale, MidpointRounding.ToEven), 1, maxSide),
                Math.Clamp((int)Math.Round(height * scale, MidpointRounding.ToEven), 1, maxSide));
    }

    // The codec's own reduced size when it covers the target on both sides (so the final resample only shrinks).
    private static SKSizeI ReducedDecodeSize(SKCodec codec, int width, int height)
    {
        var full = new SKSizeI(codec.Info.Width, codec.Info.Height);
        if (width == full.Width && height == full.Height) return full;
        var reduced = codec.GetScaledDimensions(width / (float)full.Width);
        return reduced.Width >= width && reduced.Height >= height ? reduced : full;
    }

    private static byte[] ScaleTopDown(SKBitmap decoded, int width, int height)
    {
        if (decoded.Width == width && decoded.Height == height) return decoded.GetPixelSpan().ToArray();
        using var scaled = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        decoded.ScalePixels(scaled, new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear));
        return scaled.GetPixelSpan().ToArray();
    }

    // Camera photos store their pixels as the sensor saw them and say in a tag how to turn them.
    private static Picture Upright(byte[] topDown, int width, int height, SKEncodedOrigin origin)
    {
        if (origin == SKEncodedOrigin.TopLeft) return Picture.FromTopDown(width, height, topDown);
        bool swap = origin is SKEncodedOrigin.LeftTop or SKEncodedOrigin.RightTop or SKEncodedOrigin.RightBottom or SKEncodedOrigin.LeftBottom;
        int outW = swap ? height : width, outH = swap ? width : height;
        var source = System.Runtime.InteropServices.MemoryMarshal.Cast<byte, uint>(topDown);
        var turned = new uint[outW * outH];
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                var (dx, dy) = origin switch
                {
                    SKEncodedOrigin.TopRight => (width - 1 - x, y),
                    SKEncodedOrigin.BottomRight => (width - 1 - x, height - 1 - y),
                    SKEncodedOrigin.BottomLeft => (x, height - 1 - y),
                    SKEncodedOrigin.LeftTop => (y, x),
                    SKEncodedOrigin.RightTop => (height - 1 - y, x),
                    SKEncodedOrigin.RightBottom => (height - 1 - y, width - 1 - x),
                    _ => (y, width - 1 - x),
                };
                turned[dy * outW + dx] = source[y * width + x];
            }
        return Picture.FromTopDown(outW, outH, System.Runtime.InteropServices.MemoryMarshal.AsBytes(turned.AsSpan()));
    }

    public static Picture? DecodeFile(string path) => File.Exists(path) ? Decode(File.ReadAllBytes(path)) : null;

    public static byte[] EncodePng(Picture picture) => Encode(picture, SKEncodedImageFormat.Png, 100);

    /// <summary>
    /// PNG with a light compression level and only the Sub/Up row filters: the same pixels, a somewhat bigger file,
    /// a few times faster; for hand-over files of large pictures that are read back soon.
    /// </summary>
    public static byte[] EncodePngFast(Picture picture)
    {
        var info = new SKImageInfo(picture.Width, picture.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        using var bitmap = new SKBitmap(info);
        picture.ToTopDown().CopyTo(bitmap.GetPixelSpan());
        using var pixmap = bitmap.PeekPixels() ?? throw new InvalidOperationException("No pixels to encode");
        using var data = pixmap.Encode(new SKPngEncoderOptions(SKPngEncoderFilterFlags.Sub | SKPngEncoderFilterFlags.Up, 1));
        return data.ToArray();
    }

    public static byte[] EncodeJpeg(Picture picture, int quality = 90) => Encode(picture, SKEncodedImageFormat.Jpeg, Math.Clamp(quality, 1, 100));

    private static byte[] Encode(Picture picture, SKEncodedImageFormat format, int quality)
    {
        var info = new SKImageInfo(picture.Width, picture.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        using var bitmap = new SKBitmap(info);
        picture.ToTopDown().CopyTo(bitmap.GetPixelSpan());
        using var data = bitmap.Encode(format, quality);
        return data.ToArray();
    }
}
