using Batik.MotifArt.Art;
using SkiaSharp;

namespace Batik.MotifArt.Fixtures;

/// <summary>Undyed woven cotton: only faint warp and weft threads, nothing a marker tracker should lock on to.</summary>
public static class PlainCloth
{
    public static SKBitmap Render(int width, int height)
    {
        var rng = new SeededRandom(SeededRandom.HashText("plain_cloth"));
        var bitmap = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul));
        var baseColor = BatikPalette.WaxCream;
        var warp = new float[width];
        var weft = new float[height];
        for (int x = 0; x < width; x++) warp[x] = rng.Range(-6, 6) + ((x & 3) == 0 ? -5 : 0);
        for (int y = 0; y < height; y++) weft[y] = rng.Range(-6, 6) + ((y & 3) == 0 ? -5 : 0);
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                // Over-under weave: threads alternate which one lies on top.
                float v = ((x >> 1) + (y >> 1)) % 2 == 0 ? warp[x] : weft[y];
                byte C(byte c) => (byte)Math.Clamp(c + (int)v, 0, 255);
                bitmap.SetPixel(x, y, new SKColor(C(baseColor.Red), C(baseColor.Green), C(baseColor.Blue)));
            }
        }
        return bitmap;
    }
}
