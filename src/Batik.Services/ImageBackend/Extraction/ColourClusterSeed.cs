using OpenCvSharp;

namespace Batik.Services.ImageBackend.Extraction;

/// <summary>
/// The segmentation mode's seed: the picture's colours reduced to a few dye colours, and the connected patch of
/// the tapped colour with its holes filled. A dyed cloth has few colours, so this holds where a flood fill from
/// the tapped pixel stops after a pixel or two: on small pictures a motif's outline is a few blurred pixels wide
/// and the tapped pixel is often a blend of two dyes.
/// </summary>
public static class ColourClusterSeed
{
    private const int Colours = 5, Attempts = 2, Iterations = 10, VoteRadius = 2, RandomSeed = 7, SurroundReach = 4;

    /// <summary>A patch smaller than this share of the picture is a gap inside a motif (a petal's eye), not the motif.</summary>
    private const double MinPatchShare = 0.004;

    /// <summary>255 on the patch of the tapped colour under the tap, holes filled; a gap-sized patch takes its surround in.</summary>
    public static Mat Region(Mat bgr, Point tap)
    {
        using var labels = ColourLabels(bgr);
        var patch = PatchUnder(labels, tap, VotedLabel(labels, tap));
        FillHoles(patch);
        if (Cv2.CountNonZero(patch) < MinPatchShare * bgr.Rows * bgr.Cols) TakeInSurround(labels, patch);
        return patch;
    }

    private static Mat ColourLabels(Mat bgr)
    {
        using var smooth = new Mat();
        Cv2.GaussianBlur(bgr, smooth, new Size(3, 3), 0);
        using var lab = new Mat();
        Cv2.CvtColor(smooth, lab, ColorConversionCodes.BGR2Lab);
        using var samples = new Mat();
        lab.Reshape(1, lab.Rows * lab.Cols).ConvertTo(samples, MatType.CV_32F);
        using var labels = new Mat();
        using var centres = new Mat();
        // A fixed start keeps one tap's answer the same from call to call.
        Cv2.SetTheRNG(RandomSeed);
        Cv2.Kmeans(samples, Math.Min(Colours, samples.Rows), labels, new TermCriteria(CriteriaTypes.Eps | CriteriaTypes.MaxIter, Iterations, 1.0),
            Attempts, KMeansFlags.PpCenters, centres);
        return labels.Reshape(1, bgr.Rows).Clone();
    }

    /// <summary>The colour most pixels around the tap have, so a tap on a blended edge pixel counts as the dye beside it.</summary>
    private static int VotedLabel(Mat labels, Point tap)
    {
        var votes = new Dictionary<int, int>();
        foreach (var p in Around(tap, VoteRadius, labels.Size()))
        {
            int label = labels.At<int>(p.Y, p.X);
            votes[label] = votes.GetValueOrDefault(label) + 1;
        }
        return votes.MaxBy(v => v.Value).Key;
    }

    /// <summary>The connected patch of that colour nearest the tap (it need not cover the tapped pixel itself).</summary>
    private static Mat PatchUnder(Mat labels, Point tap, int label)
    {
        using var same = new Mat();
        Cv2.Compare(labels, Scalar.All(label), same, CmpTypes.EQ);
        using var components = new Mat();
        Cv2.ConnectedComponents(same, components, PixelConnectivity.Connectivity8, MatType.CV_32S);
        int under = Around(tap, VoteRadius, labels.Size()).Select(p => components.At<int>(p.Y, p.X))
            .OrderBy(c => c == 0).FirstOrDefault();
        var patch = new Mat();
        Cv2.Compare(components, Scalar.All(under), patch, CmpTypes.EQ);
        return patch;
    }

    /// <summary>Adds the patch of the colour that surrounds it most, so a tap into a motif's gap cuts out the motif.</summary>
    private static void TakeInSurround(Mat labels, Mat patch)
    {
        using var ring = new Mat();
        // A few pixels wide, so the dye around the gap outvotes the blended fringe between them.
        using var kernel = Cv2.GetStructuringElement(MorphShapes.Ellipse, new Size(SurroundReach * 2 + 1, SurroundReach * 2 + 1));
        Cv2.Dilate(patch, ring, kernel);
        Cv2.Subtract(ring, patch, ring);
        using var points = new Mat();
        Cv2.FindNonZero(ring, points);
        if (points.Empty()) return;
        points.GetArray(out Point[] around);
        var surrounding = around.GroupBy(p => labels.At<int>(p.Y, p.X)).MaxBy(g => g.Count())!;
        using var surround = PatchUnder(labels, surrounding.First(), surrounding.Key);
        Cv2.BitwiseOr(patch, surround, patch);
        FillHoles(patch);
    }

    /// <summary>Whatever the patch encloses becomes part of it: a motif drawn as an outline is cut out whole.</summary>
    private static void FillHoles(Mat patch)
    {
        using var padded = new Mat();
        Cv2.CopyMakeBorder(patch, padded, 1, 1, 1, 1, BorderTypes.Constant, Scalar.All(0));
        Cv2.FloodFill(padded, new Point(0, 0), Scalar.All(128));
        using var holes = new Mat();
        Cv2.Compare(padded, Scalar.All(0), holes, CmpTypes.EQ);
        using var inner = new Mat(holes, new Rect(1, 1, patch.Cols, patch.Rows));
        patch.SetTo(Scalar.All(255), inner);
    }

    /// <summary>The pixels within the radius, nearest first.</summary>
    private static IEnumerable<Point> Around(Point centre, int radius, Size size)
    {
        var square = Enumerable.Range(-radius, 2 * radius + 1);
        return square.SelectMany(dy => square.Select(dx => (dx, dy))).OrderBy(d => d.dx * d.dx + d.dy * d.dy)
            .Select(d => new Point(Math.Clamp(centre.X + d.dx, 0, size.Width - 1), Math.Clamp(centre.Y + d.dy, 0, size.Height - 1)));
    }
}
