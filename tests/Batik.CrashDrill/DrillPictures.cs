using System.Numerics;
using Batik.App.Customization.Canvas;
using Batik.App.Customization.Export;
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
        Mark(picture, n);
        return picture;
    }

    public static byte[] Png(int n) => PictureCodec.EncodePng(Picture(n));

    /// <summary>
    /// A composition of three noisy layers (moved, scaled, turned by the write number) rendered as the canvas's
    /// download, marked with its write number like the other drill pictures.
    /// </summary>
    public static Picture Export(int n, ExportSettings settings)
    {
        var composition = new CanvasComposition();
        for (int i = 0; i < 3; i++)
        {
            var layer = composition.Add(Picture(n * 3 + i), "drill-" + i, null);
            composition.MoveTo(layer, new Vector2(-150 + i * 150, (n % 7 - 3) * 20));
            composition.RotateBy(layer, n * 13 % 360);
        }
        var picture = CompositionExport.RenderDownload(composition, settings);
        Mark(picture, n);
        return picture;
    }

    private static void Mark(Picture picture, int n)
        => picture.SetPixel(0, 0, new Color32((byte)(n & 0xFF), (byte)((n >> 8) & 0xFF), (byte)((n >> 16) & 0xFF), 255));

    /// <summary>The write number a drill picture of <paramref name="side"/> pixels carries, or -1 when the bytes are no whole drill picture.</summary>
    public static int NumberOf(byte[] png, int side = Side)
    {
        var picture = PictureCodec.Decode(png);
        if (picture is null || picture.Width != side || picture.Height != side) return -1;
        var c = picture.GetPixel(0, 0);
        return c.R | (c.G << 8) | (c.B << 16);
    }
}
