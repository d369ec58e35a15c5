using System.Numerics;
using System.Runtime.InteropServices;
using Batik.Engine.Imaging;
using OpenCvSharp;

namespace Batik.App.Customization.Capture;

/// <summary>
/// Finds the largest convex four-sided outline in a camera frame and judges whether it frames a cloth well:
/// big enough, not too close, centred, seen square on. Works on a small copy of the frame; every matrix is kept
/// between frames and only the frame matrix is re-made when the camera size changes.
/// </summary>
public sealed class FramingAnalyzer : IDisposable
{
    private const double CannyLow = 55, CannyHigh = 170, ApproximationTolerance = 0.018;
    private Mat? _frame;
    private readonly Mat _small = new(), _grey = new(), _edges = new(), _halfEdges = new();
    private readonly Mat _kernel = Cv2.GetStructuringElement(MorphShapes.Rect, new Size(5, 5));

    /// <summary>Longer side of the analysis copy, 240 to 720.</summary>
    public int AnalysisMaximumDimension { get; set; } = 480;

    /// <summary>Analyses one frame; rows are taken in the frame's own order (the verdict does not depend on it).</summary>
    public AlignmentResult Analyze(Picture frame, FramingLimits limits)
    {
        var frameMat = CopyFrame(frame);
        var (w, h) = AnalysisSize(frame.Width, frame.Height, Math.Clamp(AnalysisMaximumDimension, 240, 720));
        var small = frameMat;
        if (w != frame.Width || h != frame.Height)
        {
            Cv2.Resize(frameMat, _small, new Size(w, h), 0, 0, InterpolationFlags.Area);
            small = _small;
        }
        FindEdges(small);
        var best = LargestConvexQuad(_edges) ?? LargestConvexQuadAtHalfSize();
        if (best == null) return AlignmentResult.NoRectangle;
        var corners = OrderAndNormalizeCorners(best.Value.Corners, w, h);
        var issue = EvaluateQuad(corners, (float)(best.Value.Area / (w * (double)h)), w, h, limits.Clamped());
        return new AlignmentResult(issue == AlignmentIssue.None, issue, corners);
    }

    /// <summary>The analysis copy's size: the longer side brought down to the maximum (never enlarged), halves to even.</summary>
    public static (int Width, int Height) AnalysisSize(int width, int height, int maximumDimension)
    {
        double scale = Math.Min(maximumDimension / (double)Math.Max(width, height), 1.0);
        return (Math.Max(1, (int)Math.Round(scale * width, MidpointRounding.ToEven)),
                Math.Max(1, (int)Math.Round(scale * height, MidpointRounding.ToEven)));
    }

    /// <summary>Checks, in order: too small, too close (both against what the outline's shape can fill), off centre, unequal opposite edges, corners far from square.</summary>
    public static AlignmentIssue EvaluateQuad(Vector2[] corners, float areaRatio, int frameWidth, int frameHeight, FramingLimits limits)
    {
        var size = new Vector2(frameWidth, frameHeight);
        var p = corners.Select(c => c * size).ToArray();
        float sizeRatio = areaRatio / LargestShareOfFrame(p, frameWidth, frameHeight);
        if (sizeRatio < limits.MinimumDocumentAreaRatio) return AlignmentIssue.TooSmall;
        if (sizeRatio > limits.MaximumDocumentAreaRatio || TouchesFrameEdge(corners)) return AlignmentIssue.TooClose;
        var mean = (corners[0] + corners[1] + corners[2] + corners[3]) / 4f;
        if (MathF.Abs(mean.X - 0.5f) > limits.MaximumCenterOffsetRatio || MathF.Abs(mean.Y - 0.5f) > limits.MaximumCenterOffsetRatio)
            return AlignmentIssue.OffCenter;
        if (RatioOfSmallerToLarger(Vector2.Distance(p[0], p[1]), Vector2.Distance(p[2], p[3])) < limits.MinimumOppositeEdgeRatio
            || RatioOfSmallerToLarger(Vector2.Distance(p[3], p[0]), Vector2.Distance(p[1], p[2])) < limits.MinimumOppositeEdgeRatio)
            return AlignmentIssue.Perspective;
        return LargestCornerCosine(p) > limits.MaximumCornerCosine ? AlignmentIssue.Perspective : AlignmentIssue.None;
    }

    /// <summary>
    /// The largest share of the frame an outline of this shape can cover: 1 for the frame's own shape, 9/16 for a
    /// square in a 16:9 frame. The area limits are judged against it, so a square cloth held as close as the frame
    /// allows counts as filling it rather than asking to come closer where no distance helps.
    /// </summary>
    public static float LargestShareOfFrame(Vector2[] pixelCorners, int frameWidth, int frameHeight)
    {
        var p = pixelCorners;
        float across = (Vector2.Distance(p[0], p[1]) + Vector2.Distance(p[2], p[3])) / 2;
        float down = (Vector2.Distance(p[1], p[2]) + Vector2.Distance(p[3], p[0])) / 2;
        if (across <= float.Epsilon || down <= float.Epsilon || frameWidth <= 0 || frameHeight <= 0) return 1;
        float outline = across / down, frame = frameWidth / (float)frameHeight;
        return MathF.Min(outline / frame, frame / outline);
    }

    /// <summary>Smallest x+y, smallest y−x, largest x+y, largest y−x (earliest on ties), each divided by the frame size.</summary>
    public static Vector2[] OrderAndNormalizeCorners(IReadOnlyList<Vector2> points, int width, int height)
    {
        int minSum = 0, minDiff = 0, maxSum = 0, maxDiff = 0;
        for (int i = 1; i < points.Count; i++)
        {
            float s = points[i].X + points[i].Y, d = points[i].Y - points[i].X;
            if (s < points[minSum].X + points[minSum].Y) minSum = i;
            if (s > points[maxSum].X + points[maxSum].Y) maxSum = i;
            if (d < points[minDiff].Y - points[minDiff].X) minDiff = i;
            if (d > points[maxDiff].Y - points[maxDiff].X) maxDiff = i;
        }
        var size = new Vector2(width, height);
        return new[] { points[minSum] / size, points[minDiff] / size, points[maxSum] / size, points[maxDiff] / size };
    }

    /// <summary>Corners this close to the frame's edge (frame units) mean the cloth runs out of view.</summary>
    public const float EdgeMargin = 0.01f;

    // A cloth larger than the view has the frame's border as part of its outline; that is no framed cloth.
    private static bool TouchesFrameEdge(Vector2[] corners)
        => corners.Any(c => c.X < EdgeMargin || c.Y < EdgeMargin || c.X > 1 - EdgeMargin || c.Y > 1 - EdgeMargin);

    public static float RatioOfSmallerToLarger(float first, float second)
    {
        float larger = MathF.Max(first, second);
        return larger <= float.Epsilon ? 0 : MathF.Min(first, second) / larger;
    }

    /// <summary>The largest distance between matching corners of two rectangles, 0 unless both have four.</summary>
    public static float GetMaximumCornerMotion(Vector2[]? previous, Vector2[]? current)
    {
        if (previous is not { Length: 4 } || current is not { Length: 4 }) return 0;
        float motion = 0;
        for (int i = 0; i < 4; i++) motion = MathF.Max(motion, Vector2.Distance(previous[i], current[i]));
        return motion;
    }

    private static float LargestCornerCosine(Vector2[] p)
    {
        float largest = 0;
        for (int i = 0; i < 4; i++)
        {
            var toPrevious = Unit(p[(i + 3) % 4] - p[i]);
            var toNext = Unit(p[(i + 1) % 4] - p[i]);
            largest = MathF.Max(largest, MathF.Abs(Vector2.Dot(toPrevious, toNext)));
        }
        return largest;
    }

    private static Vector2 Unit(Vector2 v) => v.Length() > 1e-5f ? Vector2.Normalize(v) : Vector2.Zero;

    private Mat CopyFrame(Picture frame)
    {
        if (_frame == null || _frame.Width != frame.Width || _frame.Height != frame.Height)
        {
            _frame?.Dispose();
            _frame = new Mat(frame.Height, frame.Width, MatType.CV_8UC4);
        }
        Marshal.Copy(frame.Pixels, 0, _frame.Data, frame.Pixels.Length);
        return _frame;
    }

    private void FindEdges(Mat rgba)
    {
        Cv2.CvtColor(rgba, _grey, ColorConversionCodes.RGBA2GRAY);
        Cv2.GaussianBlur(_grey, _grey, new Size(5, 5), 0);
        Cv2.Canny(_grey, _edges, CannyLow, CannyHigh, 3, L2gradient: false);
        Cv2.MorphologyEx(_edges, _edges, MorphTypes.Close, _kernel);
    }

    // A textured table (wood grain, a patterned cloth under it) can run edges into the cloth's outline so that no
    // edge contour is four-sided. Half the resolution keeps the cloth's strong outline and loses most of the grain.
    private (Vector2[] Corners, double Area)? LargestConvexQuadAtHalfSize()
    {
        Cv2.PyrDown(_grey, _halfEdges);
        Cv2.Canny(_halfEdges, _halfEdges, CannyLow, CannyHigh, 3, L2gradient: false);
        Cv2.MorphologyEx(_halfEdges, _halfEdges, MorphTypes.Close, _kernel);
        var half = LargestConvexQuad(_halfEdges);
        if (half == null) return null;
        float sx = _grey.Width / (float)_halfEdges.Width, sy = _grey.Height / (float)_halfEdges.Height;
        return (half.Value.Corners.Select(c => new Vector2(c.X * sx, c.Y * sy)).ToArray(), half.Value.Area * sx * sy);
    }

    private static (Vector2[] Corners, double Area)? LargestConvexQuad(Mat binary)
    {
        Cv2.FindContours(binary, out Point[][] contours, out _, RetrievalModes.External, ContourApproximationModes.ApproxSimple);
        (Vector2[] Corners, double Area)? best = null;
        foreach (var contour in contours)
        {
            if (contour.Length < 4) continue;
            var hullIndices = Cv2.ConvexHullIndices(contour, clockwise: false);
            if (hullIndices.Length < 4) continue;
            var hull = hullIndices.Select(i => contour[i]).ToArray();
            var quad = Cv2.ApproxPolyDP(hull, ApproximationTolerance * Cv2.ArcLength(hull, true), true);
            if (quad.Length != 4 || !Cv2.IsContourConvex(quad)) continue;
            double area = Math.Abs(Cv2.ContourArea(quad));
            if (best == null || area > best.Value.Area) best = (quad.Select(q => new Vector2(q.X, q.Y)).ToArray(), area);
        }
        return best;
    }

    public void Dispose()
    {
        _frame?.Dispose();
        _small.Dispose(); _grey.Dispose(); _edges.Dispose(); _halfEdges.Dispose(); _kernel.Dispose();
    }
}
