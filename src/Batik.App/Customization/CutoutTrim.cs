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

    /// <summary>The opaque box as a texture rectangle, so a view can show a cut-out close up without copying it.</summary>
    public static Batik.Engine.Rendering.Rect OpaqueUv(Picture picture)
    {
        if (!TryOpaqueBounds(picture, out int left, out int bottom, out int right, out int top)) return new(0, 0, 1, 1);
        return new((float)left / picture.Width, (float)bottom / picture.Height,
            (float)(right - left + 1) / picture.Width, (float)(top - bottom + 1) / picture.Height);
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
