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

    public static Picture? DecodeFile(string path) => File.Exists(path) ? Decode(File.ReadAllBytes(path)) : null;

    public static byte[] EncodePng(Picture picture) => Encode(picture, SKEncodedImageFormat.Png, 100);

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
