using Batik.Engine.Imaging;

namespace Batik.CrashDrill;

/// <summary>A noisy picture (slow to write, poor to compress) that carries its write number in its first pixel.</summary>
public static class DrillPictures
{
    public const int Side = 256;

    public static Picture Picture(int n)
    {
        var picture = new Picture(Side, Side);
        new Random(n).NextBytes(picture.Pixels);
        for (int i = 3; i < picture.Pixels.Length; i += 4) picture.Pixels[i] = 255;
        picture.SetPixel(0, 0, new Color32((byte)(n & 0xFF), (byte)((n >> 8) & 0xFF), (byte)((n >> 16) & 0xFF), 255));
        return picture;
    }

    public static byte[] Png(int n) => PictureCodec.EncodePng(Picture(n));

    /// <summary>The write number a drill picture carries, or -1 when the bytes are no whole drill picture.</summary>
    public static int NumberOf(byte[] png)
    {
        var picture = PictureCodec.Decode(png);
        if (picture is null || picture.Width != Side || picture.Height != Side) return -1;
        var c = picture.GetPixel(0, 0);
        return c.R | (c.G << 8) | (c.B << 16);
    }
}
