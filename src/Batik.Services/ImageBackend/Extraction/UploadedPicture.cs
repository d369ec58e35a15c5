using System.Globalization;
using Batik.Services.Storage;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.Features;
using OpenCvSharp;

namespace Batik.Services.ImageBackend.Extraction;

/// <summary>
/// Reads the picture of a new session from the multipart field "file": too large 413, not a PNG, JPEG or WebP
/// picture 415, undecodable or out of the allowed size 422.
/// </summary>
public static class UploadedPicture
{
    public const string FieldName = "file";

    /// <summary>Room for the multipart framing around the file.</summary>
    private const long FramingBytes = 64 * 1024;

    public static async Task<Mat> ReadAsync(HttpContext http, ExtractionOptions options)
    {
        long limit = options.MaxUploadBytes;
        if (http.Request.ContentLength > limit + FramingBytes) throw TooLarge(limit);
        if (http.Features.Get<IHttpMaxRequestBodySizeFeature>() is { IsReadOnly: false } size) size.MaxRequestBodySize = limit + FramingBytes;
        if (!http.Request.HasFormContentType) throw new ImagingException(415, "send the picture as multipart/form-data in the field \"file\"");

        IFormCollection form;
        try { form = await http.Request.ReadFormAsync(http.RequestAborted).ConfigureAwait(false); }
        catch (IOException) when (!http.RequestAborted.IsCancellationRequested)
        {
            // A form cut off before its closing boundary is the sender's fault, not the design store's.
            throw ImagingException.BadRequest("the form cannot be read");
        }
        var file = form.Files.GetFile(FieldName) ?? throw ImagingException.BadRequest("the form has no file field \"file\"");
        if (file.Length > limit) throw TooLarge(limit);
        byte[] bytes = new byte[file.Length];
        await using (var stream = file.OpenReadStream()) await stream.ReadExactlyAsync(bytes, http.RequestAborted).ConfigureAwait(false);
        return Decode(bytes, options);
    }

    private static Mat Decode(byte[] bytes, ExtractionOptions options)
    {
        string type = PictureType.Detect(bytes.AsSpan(0, Math.Min(bytes.Length, PictureType.HeaderLength)))
                      ?? throw new ImagingException(415, "the file must be a PNG, JPEG or WebP picture");
        if (type == "image/png" && !PngChunks.FitInFile(bytes)) throw Undecodable();
        // The declared size is checked first: a small file may declare a picture of gigabytes.
        var (width, height) = DeclaredPictureSize.Read(bytes) ?? throw Undecodable();
        CheckSides(width, height, options);
        Mat picture;
        try { picture = Cv2.ImDecode(bytes, ImreadModes.Color); }
        catch (OpenCVException) { throw Undecodable(); }
        if (picture.Empty())
        {
            picture.Dispose();
            throw Undecodable();
        }
        try { CheckSides(picture.Cols, picture.Rows, options); }
        catch { picture.Dispose(); throw; }
        return picture;
    }

    private static void CheckSides(int width, int height, ExtractionOptions options)
    {
        int shorter = Math.Min(width, height), longer = Math.Max(width, height);
        if (shorter < options.MinImageSide || longer > options.MaxImageSide)
            throw ImagingException.Unprocessable(string.Create(CultureInfo.InvariantCulture,
                $"the picture's sides must lie between {options.MinImageSide} and {options.MaxImageSide} pixels"));
    }

    private static ImagingException Undecodable() => ImagingException.Unprocessable("the picture cannot be decoded");

    private static ImagingException TooLarge(long limit) =>
        new(413, string.Create(CultureInfo.InvariantCulture, $"the picture exceeds {limit} bytes"));
}
