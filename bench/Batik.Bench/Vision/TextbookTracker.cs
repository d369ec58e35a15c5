using OpenCvSharp;

namespace Batik.Bench.Vision;

/// <summary>
/// The textbook planar tracker the image tracker is measured against: ORB on the frame, brute-force Hamming
/// matching against each reference in turn, Lowe's ratio test, a RANSAC homography. No following, no index.
/// </summary>
internal sealed class TextbookTracker : IDisposable
{
    private readonly ORB _orb = ORB.Create(700);
    private readonly BFMatcher _matcher = new(NormTypes.Hamming);
    private readonly List<(Point2f[] Points, Mat Descriptors)> _references = [];

    public void Add(Mat grey)
    {
        using var small = new Mat();
        double s = 480.0 / Math.Max(grey.Cols, grey.Rows);
        Cv2.Resize(grey, small, new Size(0, 0), s, s, InterpolationFlags.Area);
        using var orb = ORB.Create(1000);
        var d = new Mat();
        orb.DetectAndCompute(small, null, out var keypoints, d);
        _references.Add((keypoints.Select(k => k.Pt).ToArray(), d));
    }

    /// <summary>Indices of the references found in the frame.</summary>
    public List<int> Process(Mat grey)
    {
        var found = new List<int>();
        using var descriptors = new Mat();
        _orb.DetectAndCompute(grey, null, out var keypoints, descriptors);
        for (int r = 0; r < _references.Count; r++)
        {
            var (points, referenceDescriptors) = _references[r];
            var src = new List<Point2f>();
            var dst = new List<Point2f>();
            foreach (var pair in _matcher.KnnMatch(descriptors, referenceDescriptors, 2))
            {
                if (pair.Length < 2 || pair[0].Distance >= 0.75 * pair[1].Distance) continue;
                src.Add(points[pair[0].TrainIdx]);
                dst.Add(keypoints[pair[0].QueryIdx].Pt);
            }
            if (src.Count < 15) continue;
            using var mask = new Mat();
            using var h = Cv2.FindHomography(InputArray.Create(src), InputArray.Create(dst), HomographyMethods.Ransac, 4, mask);
            if (!h.Empty() && Cv2.CountNonZero(mask) >= 15) found.Add(r);
        }
        return found;
    }

    public void Dispose()
    {
        _orb.Dispose();
        _matcher.Dispose();
        foreach (var (_, d) in _references) d.Dispose();
    }
}
