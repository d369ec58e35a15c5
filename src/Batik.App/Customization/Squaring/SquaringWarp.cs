using System.Numerics;
using Batik.Engine.Imaging;
using Batik.Vision.Imaging;
using OpenCvSharp;

namespace Batik.App.Customization.Squaring;

/// <summary>
/// The pixel work of the perspective panel: the output size of a corner selection, the warp of the selected
/// quadrilateral into an upright rectangle, and the quarter turn. Pure functions of their inputs, safe on a worker.
/// Corners are in picture units 0..1 with the origin at the picture's bottom-left and y up, in the order
/// TopLeft, TopRight, BottomRight, BottomLeft.
/// </summary>
public static class SquaringWarp
{
    /// <summary>
    /// The longer of the top and bottom edges by the longer of the left and right edges (in source pixels,
    /// halves to even, at least 1), scaled down to fit the texture limit.
    /// </summary>
    public static (int Width, int Height) GetSelectionOutputSize(int sourceWidth, int sourceHeight, IReadOnlyList<Vector2> corners, int maxTextureSize)
    {
        var size = new Vector2(sourceWidth, sourceHeight);
        var p = corners.Select(c => c * size).ToArray();
        int width = Math.Max(1, Round(Math.Max(Vector2.Distance(p[0], p[1]), Vector2.Distance(p[3], p[2]))));
        int height = Math.Max(1, Round(Math.Max(Vector2.Distance(p[0], p[3]), Vector2.Distance(p[1], p[2]))));
        int limit = Math.Max(1, maxTextureSize);
        int larger = Math.Max(width, height);
        if (larger <= limit) return (width, height);
        double scale = limit / (double)larger;
        return (Math.Max(1, Round(width * scale)), Math.Max(1, Round(height * scale)));
    }

    /// <summary>Warps the selected quadrilateral of the source into an upright picture (bicubic, replicated borders).</summary>
    public static Picture Warp(Picture source, IReadOnlyList<Vector2> corners, int maxTextureSize)
    {
        var (width, height) = GetSelectionOutputSize(source.Width, source.Height, corners, maxTextureSize);
        using var src = PictureMat.ToRgbaMat(source);
        using var homography = Cv2.GetPerspectiveTransform(SourcePoints(source, corners), new[]
        {
            new Point2f(0, 0), new Point2f(width - 1, 0), new Point2f(width - 1, height - 1), new Point2f(0, height - 1),
        });
        using var dst = new Mat();
        Cv2.WarpPerspective(src, dst, homography, new Size(width, height), InterpolationFlags.Cubic, BorderTypes.Replicate);
        return PictureMat.ToPicture(dst, sourceIsBgr: false);
    }

    /// <summary>The corners in the source's top-down pixel frame: (u × (W − 1), (1 − v) × (H − 1)).</summary>
    public static Point2f[] SourcePoints(Picture source, IReadOnlyList<Vector2> corners)
        => corners.Select(c => new Point2f(c.X * (source.Width - 1), (1 - c.Y) * (source.Height - 1))).ToArray();

    /// <summary>A quarter turn clockwise as displayed.</summary>
    public static Picture RotateClockwise(Picture source)
    {
        using var src = PictureMat.ToRgbaMat(source);
        using var dst = new Mat();
        Cv2.Rotate(src, dst, RotateFlags.Rotate90Clockwise);
        return PictureMat.ToPicture(dst, sourceIsBgr: false);
    }

    private static int Round(double value) => (int)Math.Round(value, MidpointRounding.ToEven);
}
