using OpenCvSharp;

namespace Batik.Services.ImageBackend.Extraction;

/// <summary>
/// Segmentation mode without a learned model: the patch of the tapped dye colour on a downscaled picture marks
/// the object, GrabCut grows it within a region around it, and only the part connected to the tap is kept,
/// together with the patch itself (on a small or busy picture GrabCut may keep little more than its sure core).
/// A learned segmenter registered for the same mode replaces it.
/// </summary>
public sealed class GrabCutSegmenter : ISegmenter
{
    private const int CoarseSide = 320, WorkSide = 320, Iterations = 4;

    /// <summary>How far beyond the seed GrabCut may grow it, as a share of the working region's longer side.</summary>
    private const double ReachShare = 0.03;

    /// <summary>A seed larger than this share of the picture means the tap hit the background itself.</summary>
    private const double WholePictureSeedShare = 0.6;

    public string Name => "grabcut";

    public Mat Segment(Mat bgr, Point tap)
    {
        using var seed = SeedInPicture(bgr, tap);
        var roi = RegionAroundSeed(seed, tap);
        using var crop = new Mat(bgr, roi);
        double scale = Math.Min(1.0, WorkSide / (double)Math.Max(roi.Width, roi.Height));
        using var work = Resize(crop, scale);
        using var seedCrop = new Mat(seed, roi);
        using var workSeed = ResizeMask(seedCrop, work.Size());
        var workTap = Clamp(new Point((int)((tap.X - roi.X) * scale), (int)((tap.Y - roi.Y) * scale)), work.Size());
        using var labels = SeededGrabCut(work, workSeed, workTap, TouchesPicture(roi, bgr.Size()));
        using var kept = ConnectedUnderTap(labels, workTap);
        KeepNearSeed(kept, workSeed);
        return PlaceInPicture(kept, roi, bgr.Size());
    }

    /// <summary>The tapped colour's patch, found on a coarse copy and brought back to the picture's size.</summary>
    private static Mat SeedInPicture(Mat bgr, Point tap)
    {
        double scale = Math.Min(1.0, CoarseSide / (double)Math.Max(bgr.Cols, bgr.Rows));
        using var coarse = Resize(bgr, scale);
        using var seed = ColourClusterSeed.Region(coarse, Clamp(new Point((int)(tap.X * scale), (int)(tap.Y * scale)), coarse.Size()));
        return ResizeMask(seed, bgr.Size());
    }

    /// <summary>The seed's box grown by half its size on every side; the whole picture when the seed is the background.</summary>
    private static Rect RegionAroundSeed(Mat seed, Point tap)
    {
        var whole = new Rect(0, 0, seed.Cols, seed.Rows);
        if (Cv2.CountNonZero(seed) > WholePictureSeedShare * seed.Rows * seed.Cols) return whole;
        var box = Cv2.BoundingRect(seed);
        int marginX = Math.Max(8, box.Width / 2), marginY = Math.Max(8, box.Height / 2);
        var roi = new Rect(box.X - marginX, box.Y - marginY, box.Width + 2 * marginX, box.Height + 2 * marginY).Intersect(whole);
        return roi.Contains(tap) ? roi : whole;
    }

    /// <summary>
    /// The patch is always kept; GrabCut may add only what lies close to it (its blended edge, a rim of a darker
    /// dye), never the cloth beyond, which on a busy pattern it would otherwise take in by the handful.
    /// </summary>
    private static void KeepNearSeed(Mat kept, Mat seed)
    {
        int reach = Math.Max(3, (int)(ReachShare * Math.Max(seed.Cols, seed.Rows)));
        using var near = new Mat();
        using var kernel = Cv2.GetStructuringElement(MorphShapes.Ellipse, new Size(2 * reach + 1, 2 * reach + 1));
        Cv2.Dilate(seed, near, kernel);
        Cv2.BitwiseAnd(kept, near, kept);
        Cv2.BitwiseOr(kept, seed, kept);
    }

    private static Mat ResizeMask(Mat mask, Size size)
    {
        var resized = new Mat();
        Cv2.Resize(mask, resized, size, 0, 0, InterpolationFlags.Linear);
        Cv2.Threshold(resized, resized, 127, 255, ThresholdTypes.Binary);
        return resized;
    }

    /// <summary>GrabCut labels: the seed is probably foreground, its core surely, the region's inner border surely background.</summary>
    private static Mat SeededGrabCut(Mat work, Mat seed, Point tap, (bool Left, bool Top, bool Right, bool Bottom) touches)
    {
        using var smooth = new Mat();
        Cv2.GaussianBlur(work, smooth, new Size(3, 3), 0);
        var labels = new Mat(work.Size(), MatType.CV_8UC1, Scalar.All((int)GrabCutClasses.PR_BGD));
        labels.SetTo(Scalar.All((int)GrabCutClasses.PR_FGD), seed);
        using (var core = new Mat())
        {
            using var kernel = Cv2.GetStructuringElement(MorphShapes.Ellipse, new Size(5, 5));
            Cv2.Erode(seed, core, kernel);
            labels.SetTo(Scalar.All((int)GrabCutClasses.FGD), core);
        }
        Cv2.Circle(labels, tap, 2, Scalar.All((int)GrabCutClasses.FGD), -1);
        MarkBackgroundBorder(labels, touches);
        using var bgModel = new Mat();
        using var fgModel = new Mat();
        Cv2.GrabCut(smooth, labels, new Rect(), bgModel, fgModel, Iterations, GrabCutModes.InitWithMask);
        return labels;
    }

    /// <summary>Edges of the region inside the picture are background; edges on the picture's own border may cut an object.</summary>
    private static void MarkBackgroundBorder(Mat labels, (bool Left, bool Top, bool Right, bool Bottom) touches)
    {
        var background = Scalar.All((int)GrabCutClasses.BGD);
        int w = labels.Cols, h = labels.Rows;
        if (!touches.Top) Cv2.Line(labels, new Point(0, 0), new Point(w - 1, 0), background);
        if (!touches.Bottom) Cv2.Line(labels, new Point(0, h - 1), new Point(w - 1, h - 1), background);
        if (!touches.Left) Cv2.Line(labels, new Point(0, 0), new Point(0, h - 1), background);
        if (!touches.Right) Cv2.Line(labels, new Point(w - 1, 0), new Point(w - 1, h - 1), background);
    }

    private static Mat ConnectedUnderTap(Mat labels, Point tap)
    {
        using var foreground = new Mat();
        using (var sure = new Mat())
        {
            Cv2.Compare(labels, Scalar.All((int)GrabCutClasses.FGD), sure, CmpTypes.EQ);
            Cv2.Compare(labels, Scalar.All((int)GrabCutClasses.PR_FGD), foreground, CmpTypes.EQ);
            Cv2.BitwiseOr(foreground, sure, foreground);
        }
        using var components = new Mat();
        Cv2.ConnectedComponents(foreground, components, PixelConnectivity.Connectivity8);
        int under = components.At<int>(tap.Y, tap.X);
        var kept = new Mat();
        if (under == 0) foreground.CopyTo(kept);
        else Cv2.Compare(components, Scalar.All(under), kept, CmpTypes.EQ);
        return kept;
    }

    private static Mat PlaceInPicture(Mat kept, Rect roi, Size picture)
    {
        var mask = new Mat(picture, MatType.CV_8UC1, Scalar.All(0));
        using var full = new Mat();
        Cv2.Resize(kept, full, roi.Size, 0, 0, InterpolationFlags.Linear);
        Cv2.Threshold(full, full, 127, 255, ThresholdTypes.Binary);
        full.CopyTo(new Mat(mask, roi));
        return mask;
    }

    private static (bool, bool, bool, bool) TouchesPicture(Rect roi, Size picture) =>
        (roi.X == 0, roi.Y == 0, roi.Right == picture.Width, roi.Bottom == picture.Height);

    private static Mat Resize(Mat source, double scale)
    {
        if (scale >= 1.0) return source.Clone();
        var resized = new Mat();
        Cv2.Resize(source, resized, new Size(Math.Max(1, (int)Math.Round(source.Cols * scale)), Math.Max(1, (int)Math.Round(source.Rows * scale))),
            0, 0, InterpolationFlags.Area);
        return resized;
    }

    private static Point Clamp(Point p, Size size) => new(Math.Clamp(p.X, 0, size.Width - 1), Math.Clamp(p.Y, 0, size.Height - 1));
}
