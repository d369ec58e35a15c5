using OpenCvSharp;

namespace Batik.Content.Tests.Support;

/// <summary>The same kind of check an image tracker makes: ORB features, ratio-tested matches, a RANSAC homography.</summary>
public static class OrbProbe
{
    public const int FeatureCount = 1000;

    public sealed record Features(KeyPoint[] KeyPoints, Mat Descriptors) : IDisposable
    {
        public void Dispose() => Descriptors.Dispose();
    }

    public static Features Detect(Mat grey)
    {
        using var orb = ORB.Create(FeatureCount);
        var descriptors = new Mat();
        orb.DetectAndCompute(grey, null, out KeyPoint[] keyPoints, descriptors);
        return new Features(keyPoints, descriptors);
    }

    /// <summary>Keypoints per cell of a 3 by 3 grid, row by row from the top.</summary>
    public static int[] GridCounts(KeyPoint[] keyPoints, int width, int height)
    {
        var counts = new int[9];
        foreach (var kp in keyPoints)
        {
            int cx = Math.Clamp((int)(kp.Pt.X * 3 / width), 0, 2);
            int cy = Math.Clamp((int)(kp.Pt.Y * 3 / height), 0, 2);
            counts[cy * 3 + cx]++;
        }
        return counts;
    }

    /// <summary>Inliers of the homography found from <paramref name="query"/> to <paramref name="train"/>; 0 when none is found.</summary>
    public static int HomographyInliers(Features query, Features train, double ratio = 0.75, double reprojection = 5.0)
        => HomographyInlierPoints(query, train, ratio, reprojection).Count;

    /// <summary>Positions, on the train picture, of the matches that agree with the homography.</summary>
    public static IReadOnlyList<Point2d> HomographyInlierPoints(Features query, Features train, double ratio = 0.75, double reprojection = 5.0)
    {
        using var h = FindHomography(query, train, out var inliers, ratio, reprojection);
        return inliers;
    }

    /// <summary>The homography from query to train coordinates (empty when none is found) and its inliers on the train picture.</summary>
    public static Mat FindHomography(Features query, Features train, out IReadOnlyList<Point2d> inlierPoints, double ratio = 0.75, double reprojection = 5.0)
    {
        inlierPoints = [];
        if (query.Descriptors.Empty() || train.Descriptors.Empty()) return new Mat();
        using var matcher = new BFMatcher(NormTypes.Hamming);
        var pairs = matcher.KnnMatch(query.Descriptors, train.Descriptors, 2);
        // One match per marker keypoint: many view points piling onto one marker point fit a collapsed
        // homography and would count as false inliers.
        var best = new Dictionary<int, DMatch>();
        foreach (var pair in pairs)
        {
            if (pair.Length < 2 || pair[0].Distance >= ratio * pair[1].Distance) continue;
            var m = pair[0];
            if (!best.TryGetValue(m.TrainIdx, out var kept) || m.Distance < kept.Distance) best[m.TrainIdx] = m;
        }
        var src = new List<Point2d>();
        var dst = new List<Point2d>();
        foreach (var m in best.Values)
        {
            var a = query.KeyPoints[m.QueryIdx].Pt;
            var b = train.KeyPoints[m.TrainIdx].Pt;
            src.Add(new Point2d(a.X, a.Y));
            dst.Add(new Point2d(b.X, b.Y));
        }
        if (src.Count < 4) return new Mat();
        using var mask = new Mat();
        var h = Cv2.FindHomography(InputArray.Create(src), InputArray.Create(dst), HomographyMethods.Ransac, reprojection, mask);
        if (h.Empty()) return h;
        var inliers = new List<Point2d>();
        for (int i = 0; i < dst.Count; i++)
            if (mask.At<byte>(i) != 0) inliers.Add(dst[i]);
        inlierPoints = inliers;
        return h;
    }

    /// <summary>A camera-like view of the picture: tilted, scaled down, blurred, with sensor noise.</summary>
    public static Mat CameraView(Mat grey, int seed) => CameraView(grey, seed, 0.75);

    /// <param name="scale">Size of the view relative to the picture: the cloth seen from further away.</param>
    public static Mat CameraView(Mat grey, int seed, double scale)
    {
        int w = grey.Width, h = grey.Height;
        var srcQuad = new[] { new Point2f(0, 0), new Point2f(w, 0), new Point2f(w, h), new Point2f(0, h) };
        var dstQuad = new[]
        {
            new Point2f(w * 0.10f, h * 0.06f), new Point2f(w * 0.86f, h * 0.14f),
            new Point2f(w * 0.93f, h * 0.90f), new Point2f(w * 0.04f, h * 0.82f),
        };
        using var m = Cv2.GetPerspectiveTransform(srcQuad, dstQuad);
        using var warped = new Mat();
        using var full = new Mat();
        Cv2.WarpPerspective(grey, full, m, new Size(w, h), InterpolationFlags.Linear, BorderTypes.Constant, new Scalar(90));
        // Area averaging, as a camera sensor integrates light over each pixel.
        Cv2.Resize(full, warped, new Size((int)(w * scale), (int)(h * scale)), 0, 0, InterpolationFlags.Area);
        using var blurred = new Mat();
        Cv2.GaussianBlur(warped, blurred, new Size(5, 5), 1.2);
        // Own generator: OpenCV's default RNG is shared by every thread of the test run.
        var random = new Random(seed);
        var samples = new short[blurred.Width * blurred.Height];
        for (int i = 0; i < samples.Length; i++)
        {
            double u1 = 1.0 - random.NextDouble(), u2 = random.NextDouble();
            samples[i] = (short)Math.Round(8.0 * Math.Sqrt(-2.0 * Math.Log(u1)) * Math.Cos(2 * Math.PI * u2));
        }
        using var noise = new Mat(blurred.Size(), MatType.CV_16SC1);
        noise.SetArray(samples);
        using var wide = new Mat();
        blurred.ConvertTo(wide, MatType.CV_16SC1);
        Cv2.Add(wide, noise, wide);
        var result = new Mat();
        wide.ConvertTo(result, MatType.CV_8UC1);
        return result;
    }
}
