using Batik.Engine.Imaging;

namespace Batik.App.Artist;

/// <summary>
/// What a picked picture becomes before it is stored. Files picked from the gallery are decoded with a pixel
/// limit and encoded again, so the store never receives an arbitrary file, however it was named.
/// </summary>
public static class MotifPictures
{
    public const int SubmissionSide = 512, SubmissionJpegQuality = 90, PreviewJpegQuality = 75;
    /// <summary>Pictures larger than this are refused before decoding.</summary>
    public const int MaxPickedPixels = 8192 * 8192;
    public const long MaxPickedFileBytes = 40L * 1024 * 1024;
    /// <summary>A replaced picture keeps its shape, scaled down so its longer side is at most this.</summary>
    public const int MaxEditSide = 1024;
    public const long MaxUploadBytes = 8L * 1024 * 1024;

    /// <summary>The submission's stored picture: stretched to 512 × 512 (shape not kept), JPEG at quality 90.</summary>
    public static byte[] SubmissionJpeg(Picture picked) =>
        PictureCodec.EncodeJpeg(PictureResampler.Resample(picked, SubmissionSide, SubmissionSide), SubmissionJpegQuality);

    /// <summary>Decodes picked bytes, at most <paramref name="maxSide"/> pixels on the longer side; null when they are no picture.</summary>
    public static Picture? Decode(byte[] bytes, int maxSide)
    {
        if (bytes.Length == 0 || bytes.Length > MaxPickedFileBytes) return null;
        var picture = PictureCodec.Decode(bytes, MaxPickedPixels);
        return picture == null ? null : Fit(picture, maxSide);
    }

    /// <summary>The picture scaled down (shape kept) so its longer side is at most <paramref name="maxSide"/>; a smaller one as it is.</summary>
    public static Picture Fit(Picture picture, int maxSide)
    {
        int longer = Math.Max(picture.Width, picture.Height);
        if (longer <= maxSide) return picture;
        double scale = (double)maxSide / longer;
        return PictureResampler.Resample(picture,
            Math.Max(1, (int)Math.Round(picture.Width * scale, MidpointRounding.ToEven)),
            Math.Max(1, (int)Math.Round(picture.Height * scale, MidpointRounding.ToEven)));
    }

    /// <summary>The bytes of a replaced picture as PNG within the size limit, or null with the reason.</summary>
    public static byte[]? EditPng(byte[] picked, out string error)
    {
        error = "";
        if (Decode(picked, MaxEditSide) is not { } picture)
        {
            error = "bukan gambar yang bisa dibaca";
            return null;
        }
        byte[] png = PictureCodec.EncodePng(picture);
        if (png.Length <= MaxUploadBytes) return png;
        error = "gambar terlalu besar";
        return null;
    }
}
