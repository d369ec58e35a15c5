using System.Buffers.Binary;
using System.IO.Compression;
using System.IO.Hashing;
using System.Text;
using Batik.Engine.Imaging;
using SkiaSharp;

namespace Batik.Fuzz;

/// <summary>
/// Starting inputs of the picture targets: tiny PNG, JPEG and WebP files, PNGs declaring a huge size, and a whole
/// 10000 x 10000 PNG of about 100 KB; for the extraction upload the same files inside its multipart form.
/// </summary>
public static class PictureSeeds
{
    public static void Write(string seedsFolder)
    {
        var picture = Picture.Filled(32, 32, new Color32(200, 120, 40, 255));
        picture.SetPixel(3, 3, new Color32(10, 20, 30, 255));
        byte[] png = PictureCodec.EncodePng(picture);
        var files = new Dictionary<string, byte[]>
        {
            ["tiny.png"] = png,
            ["tiny.jpg"] = PictureCodec.EncodeJpeg(picture, 80),
            ["tiny.webp"] = WebP(picture),
            ["huge-declared.png"] = HugeDeclared(png, checksum: false),
            ["huge-declared-crc.png"] = HugeDeclared(png, checksum: true),
            ["large-whole.png"] = LargeWhole(10000),
            ["truncated.png"] = png[..(png.Length / 2)],
        };
        WriteAll(Path.Combine(seedsFolder, "picture"), files, file => file);
        WriteAll(Path.Combine(seedsFolder, "extraction-upload"), files, Multipart);
    }

    private static void WriteAll(string folder, Dictionary<string, byte[]> files, Func<byte[], byte[]> wrap)
    {
        Directory.CreateDirectory(folder);
        foreach (var (name, bytes) in files) File.WriteAllBytes(Path.Combine(folder, name), wrap(bytes));
    }

    private static byte[] Multipart(byte[] file)
    {
        using var body = new MemoryStream();
        body.Write(Encoding.ASCII.GetBytes("--" + FuzzTargets.Boundary + "\r\nContent-Disposition: form-data; name=\"file\"; filename=\"crop.png\"\r\n" +
                                           "Content-Type: image/png\r\n\r\n"));
        body.Write(file);
        body.Write(Encoding.ASCII.GetBytes("\r\n--" + FuzzTargets.Boundary + "--\r\n"));
        return body.ToArray();
    }

    private static byte[] WebP(Picture picture)
    {
        using var bitmap = new SKBitmap(new SKImageInfo(picture.Width, picture.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        System.Runtime.InteropServices.Marshal.Copy(picture.ToTopDown(), 0, bitmap.GetPixels(), picture.Width * picture.Height * 4);
        using var data = bitmap.Encode(SKEncodedImageFormat.Webp, 80);
        return data.ToArray();
    }

    // The header claims 60000 x 60000 (3.6 billion pixels) over the same few bytes of data, with the header's
    // checksum stale or mended.
    private static byte[] HugeDeclared(byte[] png, bool checksum)
    {
        var copy = (byte[])png.Clone();
        BinaryPrimitives.WriteInt32BigEndian(copy.AsSpan(16), 60000);
        BinaryPrimitives.WriteInt32BigEndian(copy.AsSpan(20), 60000);
        if (checksum) BinaryPrimitives.WriteUInt32BigEndian(copy.AsSpan(29), Crc32.HashToUInt32(copy.AsSpan(12, 17)));
        return copy;
    }

    // A well-formed grey PNG of side x side black pixels: a small file whose decoding needs side² bytes or more.
    private static byte[] LargeWhole(int side)
    {
        using var file = new MemoryStream();
        file.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, side);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), side);
        header[8] = 8; // 8 bits, grey, deflate, no filter method, not interlaced
        Chunk(file, "IHDR", header);
        using var compressed = new MemoryStream();
        using (var zlib = new ZLibStream(compressed, CompressionLevel.SmallestSize, leaveOpen: true))
        {
            var row = new byte[side + 1]; // filter byte 0, then the row's pixels
            for (int y = 0; y < side; y++) zlib.Write(row);
        }
        Chunk(file, "IDAT", compressed.ToArray());
        Chunk(file, "IEND", []);
        return file.ToArray();
    }

    private static void Chunk(Stream file, string type, byte[] data)
    {
        var chunk = new byte[data.Length + 12];
        BinaryPrimitives.WriteInt32BigEndian(chunk, data.Length);
        Encoding.ASCII.GetBytes(type).CopyTo(chunk, 4);
        data.CopyTo(chunk, 8);
        BinaryPrimitives.WriteUInt32BigEndian(chunk.AsSpan(8 + data.Length), Crc32.HashToUInt32(chunk.AsSpan(4, 4 + data.Length)));
        file.Write(chunk);
    }
}
