using System.Buffers.Binary;
using Batik.Engine.Imaging;
using SkiaSharp;

namespace Batik.Fuzz;

/// <summary>Starting inputs of the picture target: tiny PNG, JPEG and WebP files, and a PNG declaring a huge size.</summary>
public static class PictureSeeds
{
    public static void Write(string folder)
    {
        Directory.CreateDirectory(folder);
        var picture = Picture.Filled(8, 8, new Color32(200, 120, 40, 255));
        picture.SetPixel(3, 3, new Color32(10, 20, 30, 255));
        byte[] png = PictureCodec.EncodePng(picture);
        File.WriteAllBytes(Path.Combine(folder, "tiny.png"), png);
        File.WriteAllBytes(Path.Combine(folder, "tiny.jpg"), PictureCodec.EncodeJpeg(picture, 80));
        File.WriteAllBytes(Path.Combine(folder, "tiny.webp"), WebP(picture));
        File.WriteAllBytes(Path.Combine(folder, "huge-declared.png"), HugeDeclared(png));
        File.WriteAllBytes(Path.Combine(folder, "truncated.png"), png[..(png.Length / 2)]);
    }

    private static byte[] WebP(Picture picture)
    {
        using var bitmap = new SKBitmap(new SKImageInfo(picture.Width, picture.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        System.Runtime.InteropServices.Marshal.Copy(picture.ToTopDown(), 0, bitmap.GetPixels(), picture.Width * picture.Height * 4);
        using var data = bitmap.Encode(SKEncodedImageFormat.Webp, 80);
        return data.ToArray();
    }

    // The header claims 60000 x 60000 (3.6 billion pixels) over the same few bytes of data; the CRC is left stale,
    // as a crafted file would have it.
    private static byte[] HugeDeclared(byte[] png)
    {
        var copy = (byte[])png.Clone();
        BinaryPrimitives.WriteInt32BigEndian(copy.AsSpan(16), 60000);
        BinaryPrimitives.WriteInt32BigEndian(copy.AsSpan(20), 60000);
        return copy;
    }
}
