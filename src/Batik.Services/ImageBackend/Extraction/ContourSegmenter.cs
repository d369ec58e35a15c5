using OpenCvSharp;

namespace Batik.Services.ImageBackend.Extraction;

/// <summary>
/// Contour mode: edges of the blurred picture, closed into rings, and the smallest closed contour whose polygon
/// holds the tap. Taps inside no usable contour fall back to the patch of similar colour under the tap.
/// </summary>
public sealed class ContourSegmenter : ISegmenter
{
    private const int CannyLow = 40, CannyHigh = 120, CloseKernel = 5, FallbackTolerance = 18;

    /// <summary>Contours smaller than this share of the picture are noise, not motifs.</summary>
    private const double MinAreaShare = 0.0004;

    /// <summary>A contour this large is the picture's frame, never a motif.</summary>
    private const double MaxAreaShare = 0.95;

    public string Name => "opencv-contour";

    public Mat Segment(Mat bgr, Point tap)
    {
        using var edges = ClosedEdges(bgr);
        Cv2.FindContours(edges, out Point[][] contours, out HierarchyIndex[] hierarchy, RetrievalModes.Tree, ContourApproximationModes.ApproxSimple);
        int chosen = SmallestAround(contours, tap, bgr.Rows * (double)bgr.Cols);
        if (chosen < 0) return Fallback(bgr, tap);
        var mask = new Mat(bgr.Size(), MatType.CV_8UC1, Scalar.All(0));
        Cv2.DrawContours(mask, contours, chosen, Scalar.All(255), thickness: -1);
        // Contours run along the sides of the edge band: a hole's contour just inside the edge, an outer contour just
        // outside it. Moving by one pixel brings the region onto the edge without swallowing the band.
        using var kernel = Cv2.GetStructuringElement(MorphShapes.Ellipse, new Size(3, 3));
        if (IsHole(hierarchy, chosen)) Cv2.Dilate(mask, mask, kernel);
        else Cv2.Erode(mask, mask, kernel);
        return mask;
    }

    private static Mat ClosedEdges(Mat bgr)
    {
        using var grey = new Mat();
        Cv2.CvtColor(bgr, grey, ColorConversionCodes.BGR2GRAY);
        Cv2.GaussianBlur(grey, grey, new Size(5, 5), 0);
        var edges = new Mat();
        Cv2.Canny(grey, edges, CannyLow, CannyHigh);
        using var kernel = Cv2.GetStructuringElement(MorphShapes.Ellipse, new Size(CloseKernel, CloseKernel));
        Cv2.MorphologyEx(edges, edges, MorphTypes.Close, kernel);
        return edges;
    }

    /// <summary>Contours of a tree alternate between outer borders and holes, level by level.</summary>
    private static bool IsHole(HierarchyIndex[] hierarchy, int index)
    {
        int depth = 0;
        for (int parent = hierarchy[index].Parent; parent >= 0; parent = hierarchy[parent].Parent) depth++;
        return depth % 2 == 1;
    }

    private static int SmallestAround(Point[][] contours, Point tap, double pictureArea)
    {
        int best = -1;
        double bestArea = double.MaxValue;
        for (int i = 0; i < contours.Length; i++)
        {
            var box = Cv2.BoundingRect(contours[i]);
            if (!box.Contains(tap)) continue;
            double area = Cv2.ContourArea(contours[i]);
            if (area < MinAreaShare * pictureArea || area > MaxAreaShare * pictureArea || area >= bestArea) continue;
            if (Cv2.PointPolygonTest(contours[i], new Point2f(tap.X, tap.Y), measureDist: false) < 0) continue;
            best = i;
            bestArea = area;
        }
        return best;
    }

    private static Mat Fallback(Mat bgr, Point tap)
    {
        using var smooth = new Mat();
        Cv2.GaussianBlur(bgr, smooth, new Size(5, 5), 0);
        var region = ColourFloodFill.Region(smooth, tap, FallbackTolerance);
        using var kernel = Cv2.GetStructuringElement(MorphShapes.Ellipse, new Size(CloseKernel, CloseKernel));
        Cv2.MorphologyEx(region, region, MorphTypes.Close, kernel);
        return region;
    }
}
