using OpenCvSharp;

namespace Batik.Services.ImageBackend.Extraction;

/// <summary>The connected patch of similar colour under a point: the contour mode's fallback and the segmentation mode's seed.</summary>
public static class ColourFloodFill
{
    /// <summary>255 where the colour stays within <paramref name="tolerance"/> of the tapped pixel's, connected to it.</summary>
    public static Mat Region(Mat bgr, Point seed, int tolerance)
    {
        var mask = new Mat(bgr.Rows + 2, bgr.Cols + 2, MatType.CV_8UC1, Scalar.All(0));
        using var work = bgr.Clone();
        var diff = new Scalar(tolerance, tolerance, tolerance);
        // Fixed range compares with the seed colour, so a slow gradient cannot carry the fill across a whole picture.
        Cv2.FloodFill(work, mask, seed, Scalar.All(0), out _, diff, diff,
            FloodFillFlags.Link4 | FloodFillFlags.FixedRange | FloodFillFlags.MaskOnly | (FloodFillFlags)(255 << 8));
        var region = new Mat(mask, new Rect(1, 1, bgr.Cols, bgr.Rows)).Clone();
        mask.Dispose();
        return region;
    }
}
