/*
 * Refuses a file by its declared size and, for a PNG, its chunk layout before the costly decode,
 * then checks the decoded size too. The pixels next pass through ToEightBit and ToBgr, which each
 * return a new Mat, so Decode disposes the intermediates and the caller owns the result. Refusals
 * are thrown as SimilarityFailure with the field name in front, which tells the two pictures of a
 * request apart.
 */
using System.Globalization;
using OpenCvSharp;

namespace Batik.Services.ImageBackend.Similarity;

/// <summary>
/// Turns a downloaded file into an 8-bit BGR picture. Transparent parts are laid over white, the
/// background a capture of strokes is traced on, so a capture with a clear background reads as lines on paper.
/// </summary>
public sealed class PictureDecoder(SimilarityOptions options)
{
    public Mat Decode(string field, byte[] data)
    {
        // A small file may declare a picture of gigabytes: its header is checked before any pixel is decoded.
        if (Storage.DeclaredPictureSize.Read(data) is var (width, height)) CheckPixels(field, width, height);
        if (Storage.PictureType.Detect(data) == "image/png" && !Storage.PngChunks.FitInFile(data)) throw Undecodable(field);
        Mat decoded;
        // Unchanged keeps the alpha channel and 16-bit depth that the later steps need; a colour
        // decode would drop the alpha before it could be laid over white.
        try { decoded = Cv2.ImDecode(data, ImreadModes.Unchanged); }
        catch (OpenCVException) { throw Undecodable(field); }
        if (decoded.Empty()) { decoded.Dispose(); throw Undecodable(field); }
        using (decoded)
        {
            // Covers files whose header gave no size and so skipped the first check.
            CheckPixels(field, decoded.Width, decoded.Height);
            // Depth must come first: OverWhite divides alpha by 255, so a 16-bit alpha of 65535
            // would weigh 257 instead of 1.
            using var eight = ToEightBit(decoded);
            return ToBgr(eight);
        }
    }

    private void CheckPixels(string field, int width, int height)
    {
        // Widened to long because 65536 by 65536 would wrap to 0 as an int and pass the limit.
        if ((long)width * height > options.MaxPicturePixels)
            throw SimilarityFailure.Unprocessable($"{field}: the picture has more than {options.MaxPicturePixels.ToString(CultureInfo.InvariantCulture)} pixels");
    }

    private static Mat ToEightBit(Mat picture)
    {
        var result = new Mat();
        // Dividing by 257 maps the full range exactly, as 65535 / 257 = 255.
        if (picture.Depth() == MatType.CV_16U) picture.ConvertTo(result, MatType.MakeType(MatType.CV_8U, picture.Channels()), 1.0 / 257);
        else picture.CopyTo(result);
        return result;
    }

    private static Mat ToBgr(Mat picture)
    {
        var bgr = new Mat();
        switch (picture.Channels())
        {
            case 1: Cv2.CvtColor(picture, bgr, ColorConversionCodes.GRAY2BGR); break;
            case 4: OverWhite(picture, bgr); break;
            default: picture.CopyTo(bgr); break;
        }
        return bgr;
    }

    /// <summary>
    /// Blends each colour plane as colour * alpha + 255 * (1 - alpha), in floats so that rounding
    /// happens once, at the end. Black with alpha 128 gives 0 + 0.498 * 255 = 127.
    /// </summary>
    private static void OverWhite(Mat bgra, Mat bgr)
    {
        Cv2.Split(bgra, out Mat[] planes);
        try
        {
            using var alpha = new Mat();
            planes[3].ConvertTo(alpha, MatType.CV_32F, 1.0 / 255);
            using var inverse = new Mat();
            Cv2.Subtract(Scalar.All(1), alpha, inverse);
            var channels = new Mat[3];
            for (int c = 0; c < 3; c++)
            {
                using var colour = new Mat();
                planes[c].ConvertTo(colour, MatType.CV_32F);
                using var covered = colour.Mul(alpha).ToMat();
                using var white = (inverse * 255.0).ToMat();
                using var sum = new Mat();
                Cv2.Add(covered, white, sum);
                channels[c] = new Mat();
                sum.ConvertTo(channels[c], MatType.CV_8U);
            }
            Cv2.Merge(channels, bgr);
            foreach (var m in channels) m.Dispose();
        }
        finally
        {
            foreach (var p in planes) p.Dispose();
        }
    }

    private static SimilarityFailure Undecodable(string field) =>
        SimilarityFailure.Unprocessable(field + ": the file is not a picture that can be decoded");
}
