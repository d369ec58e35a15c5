using SkiaSharp;

namespace Batik.Services.Storage;

/// <summary>
/// Accepts only what decodes as a whole PNG, JPEG or WebP picture of a bounded size: leading magic bytes
/// alone (a signature followed by HTML, a bare header) are no picture. The type served later is the one
/// decoded here, never what the path or the client said.
/// </summary>
public static class PictureCheck
{
    /// <summary>"image/png", "image/jpeg" or "image/webp"; throws 415 naming what is wrong otherwise.</summary>
    public static string Inspect(string file, StorageOptions options)
    {
        using var stream = File.OpenRead(file);
        using var codec = SKCodec.Create(stream) ?? throw NotAPicture();
        string type = codec.EncodedFormat switch
        {
            SKEncodedImageFormat.Png => "image/png",
            SKEncodedImageFormat.Jpeg => "image/jpeg",
            SKEncodedImageFormat.Webp => "image/webp",
            _ => throw NotAPicture(),
        };
        var size = codec.Info;
        if (size.Width <= 0 || size.Height <= 0) throw NotAPicture();
        if (size.Width > options.MaxPictureSide || size.Height > options.MaxPictureSide ||
            (long)size.Width * size.Height > options.MaxPicturePixels)
            throw new StorageException(415,
                $"the picture is {size.Width}x{size.Height} pixels; at most {options.MaxPictureSide} per side and {options.MaxPicturePixels} in all are stored");
        // Every pixel is decoded once, so a valid header in front of anything else is refused too.
        using var bitmap = new SKBitmap(new SKImageInfo(size.Width, size.Height, SKColorType.Rgba8888, SKAlphaType.Premul));
        if (codec.GetPixels(bitmap.Info, bitmap.GetPixels()) != SKCodecResult.Success) throw NotAPicture();
        return type;
    }

    private static StorageException NotAPicture() => new(415, "the body must be a whole PNG, JPEG or WebP picture");
}
