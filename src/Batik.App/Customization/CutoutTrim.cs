using Batik.Engine.Imaging;

namespace Batik.App.Customization;

/// <summary>Cuts a picture down to the box of its pixels that are not fully transparent.</summary>
public static class CutoutTrim
{
    /// <summary>The trimmed copy; the picture itself when nothing can be trimmed or nothing is opaque.</summary>
    public static Picture ToOpaqueBounds(Picture picture)
    {
        if (!TryOpaqueBounds(picture, out int left, out int bottom, out int right, out int top)) return picture;
        int width = right - left + 1, height = top - bottom + 1;
        if (width == picture.Width && height == picture.Height) return picture;
        var trimmed = new byte[width * height * 4];
        for (int row = 0; row < height; row++)
            Buffer.BlockCopy(picture.Pixels, ((bottom + row) * picture.Width + left) * 4, trimmed, row * width * 4, width * 4);
        return new Picture(width, height, trimmed);
    }

    /// <summary>Columns and rows (counted from the bottom) of the outermost pixels with any opacity.</summary>
    public static bool TryOpaqueBounds(Picture picture, out int left, out int bottom, out int right, out int top)
    {
        left = picture.Width; bottom = picture.Height; right = -1; top = -1;
        var pixels = picture.Pixels;
        for (int y = 0; y < picture.Height; y++)
        {
            int rowStart = y * picture.Width * 4;
            for (int x = 0; x < picture.Width; x++)
            {
                if (pixels[rowStart + x * 4 + 3] == 0) continue;
                if (x < left) left = x;
                if (x > right) right = x;
                if (y < bottom) bottom = y;
                top = y;
            }
        }
        return right >= 0;
    }
}
