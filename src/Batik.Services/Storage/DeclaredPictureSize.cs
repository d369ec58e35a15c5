using SkiaSharp;

namespace Batik.Services.Storage;

/// <summary>
/// The size a picture file declares in its header, read without decoding a pixel. A few hundred bytes can declare
/// a picture of gigabytes; decoders are asked for the pixels only once this size is known to be acceptable.
/// </summary>
public static class DeclaredPictureSize
{
    /// <summary>Width and height from the header, or null when no header of a known format can be read.</summary>
    public static (int Width, int Height)? Read(byte[] file)
    {
        using var data = SKData.CreateCopy(file);
        using var codec = SKCodec.Create(data);
        if (codec is null) return null;
        var info = codec.Info;
        return info.Width > 0 && info.Height > 0 ? (info.Width, info.Height) : null;
    }
}
