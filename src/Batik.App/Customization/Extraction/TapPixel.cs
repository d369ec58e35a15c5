using System.Numerics;
using Batik.Engine.Rendering;

namespace Batik.App.Customization.Extraction;

/// <summary>Maps a point inside the shown picture to the picture's pixel, counted from its top-left corner.</summary>
public static class TapPixel
{
    /// <summary>
    /// <paramref name="local"/> is the point in the picture view's local rectangle (y up). Points on the right
    /// or top edge, or outside, are refused; the left and bottom edges belong to the picture.
    /// </summary>
    public static bool TryMap(Rect rect, Vector2 local, int pictureWidth, int pictureHeight, out (int X, int Y) pixel)
    {
        pixel = default;
        if (rect.Width <= 0 || rect.Height <= 0 || pictureWidth <= 0 || pictureHeight <= 0) return false;
        if (local.X < rect.XMin || local.X >= rect.XMax || local.Y < rect.YMin || local.Y >= rect.YMax) return false;
        float u = Math.Clamp((local.X - rect.XMin) / rect.Width, 0, 1);
        float v = Math.Clamp((local.Y - rect.YMin) / rect.Height, 0, 1);
        int x = Math.Clamp((int)MathF.Floor(u * pictureWidth), 0, pictureWidth - 1);
        int y = Math.Clamp((int)MathF.Floor((1 - v) * pictureHeight), 0, pictureHeight - 1);
        pixel = (x, y);
        return true;
    }
}
