using Batik.Engine.Imaging;

namespace Batik.App.Catalogue;

/// <summary>Tile pictures of a fixed size, so a tile costs the same memory whatever the stored picture is.</summary>
public static class MotifPicture
{
    public const int TileSize = 1024;

    /// <summary>The picture stretched to size x size, opaque (red, green and blue only).</summary>
    public static Picture NormaliseRgb(Picture source, int size = TileSize)
    {
        var result = PictureResampler.Resample(source, size, size);
        var px = result.Pixels;
        for (int i = 3; i < px.Length; i += 4) px[i] = 255;
        result.MarkChanged();
        return result;
    }
}
