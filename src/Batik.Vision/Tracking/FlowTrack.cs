using OpenCvSharp;

namespace Batik.Vision.Tracking;

/// <summary>
/// Follows one found picture from frame to frame with pyramidal optical flow: corners inside its outline are
/// tracked forwards and back (a point that does not return to where it started is dropped), and the homography
/// from their fixed reference positions to where they are now gives the new outline. Fitting to the reference
/// positions rather than chaining frame-to-frame homographies keeps the outline from drifting. Works in the
/// detector's frame space (the frame shrunk to the detection size).
/// </summary>
internal sealed class FlowTrack
{
    private Point2f[] _reference;
    private Point2f[] _points;
    private readonly int _seeded;

    private FlowTrack(Point2f[] reference, Point2f[] points)
    {
        _reference = reference;
        _points = points;
        _seeded = points.Length;
    }

    /// <summary>Fewest points worth following; below it the caller falls back to alignment.</summary>
    private const int MinPoints = 12;

    /// <summary>Corners seeded inside the outline: enough for a stable fit, few enough to stay cheap.</summary>
    private const int SeedPoints = 80;

    /// <summary>Forward-backward error, in pixels, beyond which a tracked point is not trusted.</summary>
    private const float MaxRoundTripError = 0.5f;

    /// <summary>Share of the kept points the homography must explain for the track to hold.</summary>
    private const double MinInlierShare = 0.75;

    private static readonly Size Window = new(15, 15);
    private static readonly TermCriteria FlowCriteria = new(CriteriaTypes.Count | CriteriaTypes.Eps, 20, 0.03);

    /// <summary>Whether so many points were lost that a fresh seed would follow better.</summary>
    public bool Thinning => _points.Length < Math.Max(MinPoints * 2, _seeded / 2);

    /// <summary>
    /// Seeds corners inside <paramref name="corners"/> (frame space, the picture's outline) on
    /// <paramref name="grey"/>, with their positions in reference space through the outline. Null when the
    /// picture shows too few corners to follow.
    /// </summary>
    public static FlowTrack? Seed(Mat grey, Point2f[] referenceCorners, Point2f[] corners)
    {
        var centre = new Point2f(corners.Average(c => c.X), corners.Average(c => c.Y));
        // Pulled in a little so no point sits on the cloth's edge, where the background moves differently.
        var inner = corners.Select(c => new Point((int)Math.Round(centre.X + 0.9 * (c.X - centre.X)), (int)Math.Round(centre.Y + 0.9 * (c.Y - centre.Y)))).ToArray();
        var box = Cv2.BoundingRect(inner).Intersect(new Rect(0, 0, grey.Cols, grey.Rows));
        if (box.Width < 16 || box.Height < 16) return null;
        using var region = new Mat(grey, box);
        using var mask = new Mat(box.Height, box.Width, MatType.CV_8UC1, Scalar.All(0));
        Cv2.FillConvexPoly(mask, inner.Select(p => new Point(p.X - box.X, p.Y - box.Y)).ToArray(), Scalar.All(255));
        var found = Cv2.GoodFeaturesToTrack(region, SeedPoints, 0.01, Math.Max(6, Math.Min(box.Width, box.Height) / 12.0), mask, 5, false, 0.04);
        if (found.Length < MinPoints) return null;
        var points = found.Select(p => new Point2f(p.X + box.X, p.Y + box.Y)).ToArray();
        using var toReference = Cv2.GetPerspectiveTransform(corners, referenceCorners);
        return new FlowTrack(Cv2.PerspectiveTransform(points, toReference), points);
    }

    /// <summary>
    /// Moves the points from <paramref name="previous"/> to <paramref name="current"/> and returns the
    /// reference-to-frame homography, or null with the reason when too few points survive or agree.
    /// </summary>
    public Mat? Advance(Mat previous, Mat current, out string reason)
    {
        reason = "";
        var forward = Flow(previous, current, _points, out var forwardOk);
        var back = Flow(current, previous, forward, out var backOk);
        var reference = new List<Point2f>(_points.Length);
        var moved = new List<Point2f>(_points.Length);
        for (int i = 0; i < _points.Length; i++)
        {
            if (forwardOk[i] == 0 || backOk[i] == 0) continue;
            float dx = back[i].X - _points[i].X, dy = back[i].Y - _points[i].Y;
            if (dx * dx + dy * dy > MaxRoundTripError * MaxRoundTripError) continue;
            reference.Add(_reference[i]);
            moved.Add(forward[i]);
        }
        if (moved.Count < MinPoints) { reason = $"flow kept {moved.Count} points"; return null; }
        return Fit(reference, moved, out reason);
    }

    private Mat? Fit(List<Point2f> reference, List<Point2f> moved, out string reason)
    {
        reason = "";
        using var src = Mat.FromArray(reference);
        using var dst = Mat.FromArray(moved);
        using var mask = new Mat();
        var h = Cv2.FindHomography(src, dst, HomographyMethods.Ransac, 1.5, mask, 200, 0.995);
        if (h.Empty()) { h.Dispose(); reason = "flow homography"; return null; }
        mask.GetArray(out byte[] inlier);
        int inliers = inlier.Count(b => b != 0);
        if (inliers < MinPoints || inliers < MinInlierShare * moved.Count) { h.Dispose(); reason = $"flow inliers {inliers}/{moved.Count}"; return null; }
        var keptReference = new Point2f[inliers];
        var keptPoints = new Point2f[inliers];
        for (int i = 0, k = 0; i < inlier.Length; i++)
        {
            if (inlier[i] == 0) continue;
            keptReference[k] = reference[i];
            keptPoints[k++] = moved[i];
        }
        _reference = keptReference;
        _points = keptPoints;
        return h;
    }

    private static Point2f[] Flow(Mat from, Mat to, Point2f[] points, out byte[] status)
    {
        var next = new Point2f[points.Length];
        Cv2.CalcOpticalFlowPyrLK(from, to, points, ref next, out status, out _, Window, 3, FlowCriteria);
        return next;
    }
}
