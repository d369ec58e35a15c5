using OpenCvSharp;

namespace Batik.Vision.Tracking;

/// <summary>
/// Finds planar references in one grey frame: ORB keypoints, ratio-tested matches kept unique per reference
/// keypoint, a RANSAC homography, geometric sanity checks on the outline, and a correlation check of the
/// rectified candidate against the reference. Batik repeats itself, so matching alone can lock onto a
/// lookalike or a shifted copy of the pattern; the correlation over the whole picture refuses both.
/// Not thread-safe: one detector per worker.
/// </summary>
internal sealed class PlanarDetector : IDisposable
{
    private readonly TrackerSettings _settings;
    private readonly ORB _orb;
    private Mat _grey = new();
    /// <summary>The frame before, at detection size, for optical flow.</summary>
    private Mat _previousGrey = new();
    private readonly Mat _descriptors = new();
    private readonly List<Mat> _pyramid = [];
    private KeyPoint[] _keypoints = [];
    private double _scale = 1;

    public PlanarDetector(TrackerSettings settings)
    {
        _settings = settings;
        _orb = FeatureExtractor.CreateOrb(settings.FrameFeatures, settings.FastThreshold);
    }

    public int KeypointCount => _keypoints.Length;

    /// <summary>Takes a new top-down grey frame and describes it.</summary>
    public void SetFrame(Mat grey)
    {
        int longer = Math.Max(grey.Cols, grey.Rows);
        _scale = longer > _settings.DetectionMaxDimension ? (double)_settings.DetectionMaxDimension / longer : 1;
        (_grey, _previousGrey) = (_previousGrey, _grey);
        if (_scale < 1) Cv2.Resize(grey, _grey, new Size(0, 0), _scale, _scale, InterpolationFlags.Area);
        else grey.CopyTo(_grey);
        foreach (var m in _pyramid) m.Dispose();
        _pyramid.Clear();
        _described = false;
        _keypoints = [];
    }

    private bool _described;
    /// <summary>Correlation reached by the last direct alignment (0 when it failed).</summary>
    private double _lastEcc;

    /// <summary>
    /// The frame's ORB descriptors, found on first call: only a search needs them, following a tracked picture
    /// does not. Rows match the keypoints the matches of <see cref="Find"/> refer to.
    /// </summary>
    public Mat Describe()
    {
        if (_described) return _descriptors;
        _orb.DetectAndCompute(_grey, null, out _keypoints, _descriptors);
        _described = true;
        return _descriptors;
    }

    /// <summary>
    /// Follows a picture found in the previous frame: direct alignment from its last outline, then the same
    /// outline and correlation checks as a search. Null when it has moved too far (the caller searches instead).
    /// </summary>
    public Detection? Follow(ReferenceFeatures reference, Point2f[] previousFrameCorners, out string reason)
    {
        reason = "";
        var refCorners = ReferenceCorners(reference);
        var previous = previousFrameCorners.Select(c => new Point2f((float)(c.X * _scale), (float)(c.Y * _scale))).ToArray();
        using var h = Cv2.GetPerspectiveTransform(refCorners, previous);
        var aligned = Align(reference, h, refCorners, FollowReach(previous));
        if (aligned == null) { reason = "follow lost"; return null; }
        if (!IsPlausibleOutline(aligned, reference.Size, out reason)) return null;
        using var hAligned = Cv2.GetPerspectiveTransform(refCorners, aligned);
        // Seeded with the last outline, alignment pulls a lookalike batik into place too, so following
        // also asks the alignment itself to have matched closely.
        if (!(_lastEcc >= _settings.MinCorrelation)) { reason = $"alignment {_lastEcc:0.00}"; return null; }
        double correlation = Correlate(reference, hAligned, aligned);
        if (!(correlation >= _settings.MinCorrelation)) { reason = $"correlation {correlation:0.00}"; return null; }
        var frameCorners = aligned.Select(c => new Point2f((float)(c.X / _scale), (float)(c.Y / _scale))).ToArray();
        return new Detection(frameCorners, 0, 0, correlation);
    }

    /// <summary>
    /// Follows a picture by optical flow from the previous frame (see <see cref="FlowTrack"/>), then checks the
    /// outline and the correlation as a search does: cheap enough for every frame, and a picture swapped for
    /// another under the tracked points fails the correlation. Null with the reason when the track breaks.
    /// </summary>
    public Detection? FollowFlow(ReferenceFeatures reference, FlowTrack track, bool sharpen, out string reason)
    {
        if (_previousGrey.Size() != _grey.Size()) { reason = "no previous frame"; return null; }
        using var h = track.Advance(_previousGrey, _grey, out reason);
        if (h == null) return null;
        var refCorners = ReferenceCorners(reference);
        var corners = Cv2.PerspectiveTransform(refCorners, h);
        if (!IsPlausibleOutline(corners, reference.Size, out reason)) return null;
        double correlation = Correlate(reference, h, corners);
        if (!(correlation >= _settings.MinCorrelation)) { reason = $"flow correlation {correlation:0.00}"; return null; }
        // Tracked points creep a little every frame; a short alignment from the flow's outline now and then
        // pulls the outline back onto the picture (and the caller seeds fresh points from it).
        if (sharpen && Align(reference, h, refCorners, FollowReach(corners)) is { } aligned && _lastEcc >= _settings.MinCorrelation) corners = aligned;
        return new Detection(ToFrame(corners), 0, 0, correlation);
    }

    /// <summary>Starts following a picture just found at <paramref name="frameCorners"/> in this frame; null when it shows too few corners.</summary>
    public FlowTrack? StartFlow(ReferenceFeatures reference, Point2f[] frameCorners) =>
        FlowTrack.Seed(_grey, ReferenceCorners(reference), frameCorners.Select(c => new Point2f((float)(c.X * _scale), (float)(c.Y * _scale))).ToArray());

    /// <summary>How far alignment may move a followed outline's corners: the picture may have moved that much since.</summary>
    private static double FollowReach(Point2f[] corners) => Math.Max(10, 0.15 * Math.Max(Dist(corners[0], corners[2]), Dist(corners[1], corners[3])) / Math.Sqrt(2));

    private Point2f[] ToFrame(Point2f[] corners) => corners.Select(c => new Point2f((float)(c.X / _scale), (float)(c.Y / _scale))).ToArray();

    /// <summary>
    /// Search for an exactly tiled picture. Keypoints are matched against one tile; a RANSAC whose samples are
    /// neighbours in the frame (so usually from one tile) scores every match modulo the tile, so all visible
    /// tiles vote for one homography. Which tile is which only the picture's outline can tell, so every tile
    /// offset is then tried and the one whose rectified picture correlates best, clearly ahead of the rest, wins.
    /// </summary>
    private Detection? FindTiled(ReferenceFeatures reference, Size2f period, List<DMatch> matches, out string reason)
    {
        reason = "";
        var (frame, tile) = MatchAgainstTile(reference, matches);
        int n = frame.Count;
        int required = RequiredMatches(reference);
        if (n < required) { reason = "few matches"; return null; }
        var near = NeighboursWithinTile(frame, tile, period);
        double threshold = _settings.RansacThresholdPixels * _scale;
        var hypotheses = TileHomographyHypotheses(frame, tile, near, period, threshold, required);
        if (hypotheses.Count == 0) { reason = "few inliers"; return null; }

        var refCorners = ReferenceCorners(reference);
        var best = BestTileOffset(reference, period, hypotheses, frame, tile, threshold, required, refCorners);
        if (best == null) { reason = "outline"; return null; }
        var (bestCorrelation, bestMargin, bestPicture, bestCorners, bestInlierCount) = best.Value;
        if (!(bestCorrelation >= Math.Max(_settings.MinCorrelation, TileMinCorrelation))) { reason = $"correlation {bestCorrelation:0.00}"; return null; }
        if (bestMargin < TileMargin) { reason = $"ambiguous tile {bestCorrelation:0.00}"; return null; }
        using var pictureH = Mat.FromPixelData(3, 3, MatType.CV_64FC1, bestPicture).Clone();
        double side = Math.Max(Dist(bestCorners[0], bestCorners[2]), Dist(bestCorners[1], bestCorners[3])) / Math.Sqrt(2);
        var finalCorners = Align(reference, pictureH, refCorners, 0.1 * side) ?? bestCorners;
        var frameCorners = finalCorners.Select(c => new Point2f((float)(c.X / _scale), (float)(c.Y / _scale))).ToArray();
        return new Detection(frameCorners, bestInlierCount, n, bestCorrelation);
    }

    /// <summary>Ratio-tested matches of the frame's keypoints against one tile: frame points and their tile points.</summary>
    private (List<Point2f> Frame, List<Point2f> Tile) MatchAgainstTile(ReferenceFeatures reference, List<DMatch> matches)
    {
        var frame = new List<Point2f>(matches.Count);
        var tile = new List<Point2f>(matches.Count);
        foreach (var m in matches)
        {
            frame.Add(_keypoints[m.QueryIdx].Pt);
            tile.Add(reference.Points[m.TrainIdx]);
        }
        return (frame, tile);
    }

    /// <summary>For each match, its nearest matches in the frame that lie in the same tile (found through a coarse grid).</summary>
    private int[][] NeighboursWithinTile(List<Point2f> frame, List<Point2f> tile, Size2f period)
    {
        const int neighbours = 12;
        const int cell = 32;
        int n = frame.Count;
        int gridCols = _grey.Cols / cell + 1, gridRows = _grey.Rows / cell + 1;
        var grid = new List<int>?[gridCols * gridRows];
        int CellOf(Point2f p) => Math.Clamp((int)(p.Y / cell), 0, gridRows - 1) * gridCols + Math.Clamp((int)(p.X / cell), 0, gridCols - 1);
        for (int i = 0; i < n; i++) (grid[CellOf(frame[i])] ??= []).Add(i);
        var near = new int[n][];
        var candidates = new List<(float D, int J)>();
        for (int i = 0; i < n; i++)
        {
            var fi = frame[i];
            var qi = tile[i];
            candidates.Clear();
            int cx = Math.Clamp((int)(fi.X / cell), 0, gridCols - 1), cy = Math.Clamp((int)(fi.Y / cell), 0, gridRows - 1);
            for (int gy = Math.Max(0, cy - 1); gy <= Math.Min(gridRows - 1, cy + 1); gy++)
                for (int gx = Math.Max(0, cx - 1); gx <= Math.Min(gridCols - 1, cx + 1); gx++)
                {
                    var list = grid[gy * gridCols + gx];
                    if (list == null) continue;
                    foreach (int j in list)
                    {
                        // Neighbours across a tile seam have wrapped tile coordinates and would spoil the sample.
                        if (j == i || Math.Abs(tile[j].X - qi.X) >= period.Width / 2 || Math.Abs(tile[j].Y - qi.Y) >= period.Height / 2) continue;
                        candidates.Add(((frame[j].X - fi.X) * (frame[j].X - fi.X) + (frame[j].Y - fi.Y) * (frame[j].Y - fi.Y), j));
                    }
                }
            candidates.Sort((a, b) => a.D.CompareTo(b.D));
            near[i] = candidates.Take(neighbours).Select(c => c.J).ToArray();
        }
        return near;
    }

    /// <summary>
    /// RANSAC over samples of neighbouring matches, every match scored modulo the tile. A tile often holds
    /// near-repeats of its own (cells of one layout), so the best-supported hypothesis can be a shifted
    /// lookalike; the few best distinct ones, strongest first, go on to the correlation test.
    /// </summary>
    private static List<(int Inliers, double[] H)> TileHomographyHypotheses(List<Point2f> frame, List<Point2f> tile, int[][] near,
        Size2f period, double threshold, int required)
    {
        int n = frame.Count;
        var random = new Random(n);
        var hypotheses = new List<(int Inliers, double[] H)>();
        var sampleTile = new Point2f[4];
        var sampleFrame = new Point2f[4];
        for (int iteration = 0; iteration < 800; iteration++)
        {
            int seed = random.Next(n);
            if (near[seed].Length < 3) continue;
            sampleTile[0] = tile[seed]; sampleFrame[0] = frame[seed];
            var picked = near[seed].OrderBy(_ => random.Next()).Take(3).ToArray();
            for (int k = 0; k < 3; k++) { sampleTile[k + 1] = tile[picked[k]]; sampleFrame[k + 1] = frame[picked[k]]; }
            if (!WellSpread(sampleTile)) continue;
            double[] h;
            try
            {
                using var hm = Cv2.GetPerspectiveTransform(sampleTile, sampleFrame);
                h = ToArray(hm);
            }
            catch (OpenCVException)
            {
                continue; // degenerate sample
            }
            int inliers = CountTiledInliers(h, frame, tile, period, threshold, null, null);
            if (inliers < required || (hypotheses.Count == TileHypotheses && inliers <= hypotheses[^1].Inliers)) continue;
            KeepHypothesis(hypotheses, inliers, h, period);
        }
        return hypotheses;
    }

    /// <summary>Adds a hypothesis unless an equal one (up to whole tiles) is at least as strong; keeps the best few, strongest first.</summary>
    private static void KeepHypothesis(List<(int Inliers, double[] H)> hypotheses, int inliers, double[] h, Size2f period)
    {
        int same = hypotheses.FindIndex(x => SameModuloTile(x.H, h, period));
        if (same >= 0)
        {
            if (hypotheses[same].Inliers >= inliers) return;
            hypotheses.RemoveAt(same);
        }
        hypotheses.Add((inliers, h));
        hypotheses.Sort((a, b) => b.Inliers.CompareTo(a.Inliers));
        if (hypotheses.Count > TileHypotheses) hypotheses.RemoveAt(hypotheses.Count - 1);
    }

    /// <summary>
    /// Refines each strong hypothesis on its inliers and tries every tile offset of the whole picture; the offset
    /// whose rectified picture correlates best wins, with its lead over that hypothesis's runner-up.
    /// </summary>
    private (double Correlation, double Margin, double[] Picture, Point2f[] Corners, int Inliers)? BestTileOffset(ReferenceFeatures reference,
        Size2f period, List<(int Inliers, double[] H)> hypotheses, List<Point2f> frame, List<Point2f> tile, double threshold, int required, Point2f[] refCorners)
    {
        (double Correlation, double Margin, double[] Picture, Point2f[] Corners, int Inliers)? best = null;
        int strongest = hypotheses[0].Inliers;
        foreach (var hypothesis in hypotheses)
        {
            if (hypothesis.Inliers < strongest / 3) break;
            var src = new List<Point2f>();
            var dst = new List<Point2f>();
            CountTiledInliers(hypothesis.H, frame, tile, period, threshold, src, dst);
            var refined = RefineOnInliers(src, dst, threshold, required, out int inlierCount);
            if (refined == null) continue;
            var offset = BestOffsetOf(reference, period, refined, src, refCorners);
            if (offset is { } o && (best == null || o.First > best.Value.Correlation))
                best = (o.First, o.First - o.Second, o.Picture, o.Corners, inlierCount);
        }
        return best;
    }

    /// <summary>A homography fitted to a hypothesis's inliers (tile coordinates to frame), or null when too few agree.</summary>
    private static double[]? RefineOnInliers(List<Point2f> src, List<Point2f> dst, double threshold, int required, out int inlierCount)
    {
        inlierCount = 0;
        using var srcMat = Mat.FromArray(src);
        using var dstMat = Mat.FromArray(dst);
        using var mask = new Mat();
        using var refined = Cv2.FindHomography(srcMat, dstMat, HomographyMethods.Ransac, threshold, mask, 200, 0.995);
        if (refined.Empty()) return null;
        inlierCount = Cv2.CountNonZero(mask);
        return inlierCount < required ? null : ToArray(refined);
    }

    /// <summary>
    /// The refined homography maps coordinates relative to the seed's tile; this tries each tile offset of the
    /// whole picture and returns the best correlation, the runner-up's, and the best offset's homography and outline.
    /// </summary>
    private (double First, double Second, double[] Picture, Point2f[] Corners)? BestOffsetOf(ReferenceFeatures reference, Size2f period,
        double[] hr, List<Point2f> src, Point2f[] refCorners)
    {
        int tilesX = (int)Math.Ceiling(reference.Size.Width / period.Width - 1e-3), tilesY = (int)Math.Ceiling(reference.Size.Height / period.Height - 1e-3);
        double first = double.NegativeInfinity, second = double.NegativeInfinity;
        double[]? firstPicture = null;
        Point2f[]? firstCorners = null;
        for (int ty = -1; ty <= tilesY; ty++)
            for (int tx = -1; tx <= tilesX; tx++)
            {
                double ox = tx * period.Width, oy = ty * period.Height;
                if (!KeepsMatchesOnPicture(src, ox, oy, reference.Size)) continue;
                // picture point P lies at tile coordinate P - offset of that tile.
                var g = new[] { hr[0], hr[1], hr[2] - hr[0] * ox - hr[1] * oy, hr[3], hr[4], hr[5] - hr[3] * ox - hr[4] * oy, hr[6], hr[7], hr[8] - hr[6] * ox - hr[7] * oy };
                using var gm = Mat.FromPixelData(3, 3, MatType.CV_64FC1, g).Clone();
                var corners = Cv2.PerspectiveTransform(refCorners, gm);
                if (!IsPlausibleOutline(corners, reference.Size, out _)) continue;
                double c = Correlate(reference, gm, corners);
                if (c > first) { second = first; first = c; firstPicture = g; firstCorners = corners; }
                else if (c > second) second = c;
            }
        return firstPicture == null ? null : (first, second, firstPicture, firstCorners!);
    }

    /// <summary>Every matched keypoint lies on the cloth, so an offset that puts more than a few off the picture is out.</summary>
    private static bool KeepsMatchesOnPicture(List<Point2f> src, double ox, double oy, Size2f size)
    {
        int outside = 0;
        foreach (var q in src)
        {
            double px = q.X + ox, py = q.Y + oy;
            if (px < -2 || py < -2 || px > size.Width + 2 || py > size.Height + 2) outside++;
        }
        return outside <= src.Count / 20;
    }

    private const int TileHypotheses = 8;

    /// <summary>Whether two tile homographies put the tile's origin and far corner at the same place, up to whole tiles.</summary>
    private static bool SameModuloTile(double[] a, double[] b, Size2f period)
    {
        if (!Invert(a, out var ia)) return false;
        foreach (var (x, y) in new[] { (0.0, 0.0), (period.Width, period.Height) })
        {
            double w = b[6] * x + b[7] * y + b[8];
            double fx = (b[0] * x + b[1] * y + b[2]) / w, fy = (b[3] * x + b[4] * y + b[5]) / w;
            double z = ia[6] * fx + ia[7] * fy + ia[8];
            double ux = (ia[0] * fx + ia[1] * fy + ia[2]) / z - x, uy = (ia[3] * fx + ia[4] * fy + ia[5]) / z - y;
            ux -= Math.Round(ux / period.Width) * period.Width;
            uy -= Math.Round(uy / period.Height) * period.Height;
            if (ux * ux + uy * uy > 9) return false;
        }
        return true;
    }

    /// <summary>Lead of the best tile offset's correlation over the next one needed to trust it.</summary>
    private const double TileMargin = 0.12;

    /// <summary>A shifted tile still matches most of the picture, so a tiled picture needs a closer match than others.</summary>
    private const double TileMinCorrelation = 0.7;

    private static int CountTiledInliers(double[] h, List<Point2f> frame, List<Point2f> tile, Size2f period, double threshold, List<Point2f>? src, List<Point2f>? dst)
    {
        if (!Invert(h, out var inv)) return 0;
        int count = 0;
        double t2 = threshold * threshold;
        for (int j = 0; j < frame.Count; j++)
        {
            var f = frame[j];
            double z = inv[6] * f.X + inv[7] * f.Y + inv[8];
            if (Math.Abs(z) < 1e-12) continue;
            double ux = (inv[0] * f.X + inv[1] * f.Y + inv[2]) / z, uy = (inv[3] * f.X + inv[4] * f.Y + inv[5]) / z;
            double px = tile[j].X + Math.Round((ux - tile[j].X) / period.Width) * period.Width;
            double py = tile[j].Y + Math.Round((uy - tile[j].Y) / period.Height) * period.Height;
            double w = h[6] * px + h[7] * py + h[8];
            if (Math.Abs(w) < 1e-12) continue;
            double fx = (h[0] * px + h[1] * py + h[2]) / w - f.X, fy = (h[3] * px + h[4] * py + h[5]) / w - f.Y;
            if (fx * fx + fy * fy > t2) continue;
            count++;
            src?.Add(new Point2f((float)px, (float)py));
            dst?.Add(f);
        }
        return count;
    }

    private static bool WellSpread(Point2f[] p)
    {
        for (int i = 0; i < 4; i++)
            for (int j = i + 1; j < 4; j++)
                if (Dist(p[i], p[j]) < 4) return false;
        for (int i = 0; i < 4; i++)
        {
            var a = p[i]; var b = p[(i + 1) % 4]; var c = p[(i + 2) % 4];
            if (Math.Abs((b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X)) < 20) return false; // three nearly in a line
        }
        return true;
    }

    private static double[] ToArray(Mat m)
    {
        var r = new double[9];
        for (int i = 0; i < 3; i++)
            for (int j = 0; j < 3; j++)
                r[i * 3 + j] = m.At<double>(i, j);
        return r;
    }

    private static bool Invert(double[] m, out double[] inv)
    {
        double a = m[0], b = m[1], c = m[2], d = m[3], e = m[4], f = m[5], g = m[6], h = m[7], i = m[8];
        double A = e * i - f * h, B = -(d * i - f * g), C = d * h - e * g;
        double det = a * A + b * B + c * C;
        inv = new double[9];
        if (Math.Abs(det) < 1e-12) return false;
        inv[0] = A / det; inv[1] = -(b * i - c * h) / det; inv[2] = (b * f - c * e) / det;
        inv[3] = B / det; inv[4] = (a * i - c * g) / det; inv[5] = -(a * f - c * d) / det;
        inv[6] = C / det; inv[7] = -(a * h - b * g) / det; inv[8] = (a * e - b * d) / det;
        return true;
    }

    private static Point2f[] ReferenceCorners(ReferenceFeatures reference) =>
        [new Point2f(0, 0), new Point2f(reference.Size.Width, 0), new Point2f(reference.Size.Width, reference.Size.Height), new Point2f(0, reference.Size.Height)];

    /// <summary>Fewest matches (and inliers) a reference needs to count as found.</summary>
    public int RequiredMatches(ReferenceFeatures reference) =>
        Math.Max(_settings.MinInliers, (int)Math.Ceiling(_settings.InlierShareOfReference * reference.Points.Length));

    /// <summary>
    /// The reference's outline in frame pixels from its ratio-tested matches against the frame's descriptors
    /// (see <see cref="ReferenceIndex"/>), or null with the reason it was refused.
    /// </summary>
    public Detection? Find(ReferenceFeatures reference, List<DMatch> matches, out string reason)
    {
        reason = "";
        Describe();
        if (_keypoints.Length < _settings.MinInliers || reference.Descriptors.Empty()) { reason = "few keypoints"; return null; }
        if (reference.Period is { } period) return FindTiled(reference, period, matches, out reason);
        // Keep the best frame keypoint per reference keypoint: a repeated ornament otherwise pulls many
        // frame keypoints onto one reference point and RANSAC sees a false consensus.
        var best = new Dictionary<int, DMatch>();
        foreach (var m in matches)
            if (!best.TryGetValue(m.TrainIdx, out var other) || m.Distance < other.Distance) best[m.TrainIdx] = m;
        int required = RequiredMatches(reference);
        if (best.Count < required) { reason = "few matches"; return null; }
        var src = new Point2f[best.Count];
        var dst = new Point2f[best.Count];
        int n = 0;
        foreach (var m in best.Values)
        {
            src[n] = reference.Points[m.TrainIdx];
            dst[n] = _keypoints[m.QueryIdx].Pt;
            n++;
        }
        using var srcMat = Mat.FromArray(src);
        using var dstMat = Mat.FromArray(dst);
        using var mask = new Mat();
        using var h = Cv2.FindHomography(srcMat, dstMat, HomographyMethod, _settings.RansacThresholdPixels * _scale, mask, 1000, 0.995);
        if (h.Empty()) { reason = "no homography"; return null; }
        int inliers = Cv2.CountNonZero(mask);
        if (inliers < required) { reason = $"{inliers} inliers"; return null; }

        var refCorners = ReferenceCorners(reference);
        var corners = Cv2.PerspectiveTransform(refCorners, h);
        if (!IsPlausibleOutline(corners, reference.Size, out reason)) return null;
        double correlation = Correlate(reference, h, corners);
        if (!(correlation >= _settings.MinCorrelation)) { reason = $"correlation {correlation:0.00}"; return null; }
        if (Align(reference, h, refCorners, 0) is { } aligned) corners = aligned;
        var frameCorners = corners.Select(c => new Point2f((float)(c.X / _scale), (float)(c.Y / _scale))).ToArray();
        return new Detection(frameCorners, inliers, best.Count, correlation);
    }

    /// <summary>MAGSAC gives up quickly on the random matches of another cloth, where plain RANSAC runs all its iterations.</summary>
    private const HomographyMethods HomographyMethod = HomographyMethods.USAC_MAGSAC;

    /// <summary>
    /// Sharpens the outline by direct alignment (ECC) of the reference picture to the frame, starting from
    /// the feature homography: keypoints stop short of the picture's edges and the corners are extrapolated
    /// from them, while ECC uses every pixel. Null when it does not converge or strays.
    /// </summary>
    private Point2f[]? Align(ReferenceFeatures reference, Mat h, Point2f[] refCorners, double maxShift)
    {
        _lastEcc = 0;
        var start = Cv2.PerspectiveTransform(refCorners, h);
        double side = Math.Max(Dist(start[0], start[2]), Dist(start[1], start[3])) / Math.Sqrt(2);
        int level = Math.Clamp((int)Math.Floor(Math.Log2(side / FeatureExtractor.AlignmentDimension)), 0, 3);
        var source = PyramidLevel(level);
        double toLevel = 1.0 / (1 << level);
        double sx = reference.Size.Width / reference.Alignment.Cols, sy = reference.Size.Height / reference.Alignment.Rows;
        var hd = new double[9];
        for (int i = 0; i < 3; i++)
            for (int j = 0; j < 3; j++)
                hd[i * 3 + j] = h.At<double>(i, j);
        // warp = L * H * D: alignment-picture pixels to frame-level pixels.
        var w = new float[9];
        for (int i = 0; i < 3; i++)
        {
            double li = i < 2 ? toLevel : 1;
            w[i * 3 + 0] = (float)(li * hd[i * 3 + 0] * sx);
            w[i * 3 + 1] = (float)(li * hd[i * 3 + 1] * sy);
            w[i * 3 + 2] = (float)(li * hd[i * 3 + 2]);
        }
        // ECC takes gradients of its whole input, so it gets only the part of the frame around the outline.
        double margin = 8 + Math.Max(maxShift, 0.05 * side) * toLevel;
        var levelCorners = start.Select(p => new Point2f((float)(p.X * toLevel), (float)(p.Y * toLevel))).ToArray();
        int x0 = (int)Math.Floor(levelCorners.Min(p => p.X) - margin), y0 = (int)Math.Floor(levelCorners.Min(p => p.Y) - margin);
        int x1 = (int)Math.Ceiling(levelCorners.Max(p => p.X) + margin), y1 = (int)Math.Ceiling(levelCorners.Max(p => p.Y) + margin);
        var roi = new Rect(x0, y0, x1 - x0, y1 - y0).Intersect(new Rect(0, 0, source.Cols, source.Rows));
        if (roi.Width < 16 || roi.Height < 16) return null;
        for (int j = 0; j < 3; j++)
        {
            w[j] -= roi.X * w[6 + j];
            w[3 + j] -= roi.Y * w[6 + j];
        }
        using var warp = Mat.FromPixelData(3, 3, MatType.CV_32FC1, w).Clone();
        using var region = new Mat(source, roi);
        try
        {
            _lastEcc = Cv2.FindTransformECC(reference.Alignment, region, warp, MotionTypes.Homography,
                new TermCriteria(CriteriaTypes.Count | CriteriaTypes.Eps, 10, 1e-3), null, 3);
        }
        catch (OpenCVException)
        {
            return null;
        }
        var alignCorners = new[] { new Point2f(0, 0), new Point2f(reference.Alignment.Cols, 0), new Point2f(reference.Alignment.Cols, reference.Alignment.Rows), new Point2f(0, reference.Alignment.Rows) };
        using var warp64 = new Mat();
        warp.ConvertTo(warp64, MatType.CV_64FC1);
        var result = Cv2.PerspectiveTransform(alignCorners, warp64).Select(p => new Point2f((float)((p.X + roi.X) / toLevel), (float)((p.Y + roi.Y) / toLevel))).ToArray();
        for (int i = 0; i < 4; i++)
            if (!(Dist(result[i], start[i]) < Math.Max(maxShift, Math.Max(4, 0.05 * side)))) return null;
        return result;
    }

    private bool IsPlausibleOutline(Point2f[] c, Size2f referenceSize, out string reason)
    {
        reason = "";
        int w = _grey.Cols, hgt = _grey.Rows;
        foreach (var p in c)
        {
            if (!float.IsFinite(p.X) || !float.IsFinite(p.Y) || p.X < -w || p.X > 2 * w || p.Y < -hgt || p.Y > 2 * hgt) { reason = "corner out of reach"; return false; }
        }
        // Clockwise on screen (y down) as the reference corners are: anything else is folded or mirrored.
        for (int i = 0; i < 4; i++)
        {
            var a = c[i]; var b = c[(i + 1) % 4]; var d = c[(i + 2) % 4];
            double cross = (b.X - a.X) * (d.Y - b.Y) - (b.Y - a.Y) * (d.X - b.X);
            if (cross <= 0) { reason = "not convex"; return false; }
            double ex = a.X - b.X, ey = a.Y - b.Y, fx = d.X - b.X, fy = d.Y - b.Y;
            double cos = (ex * fx + ey * fy) / Math.Sqrt((ex * ex + ey * ey) * (fx * fx + fy * fy));
            if (Math.Abs(cos) > 0.906) { reason = "corner angle"; return false; } // outside 25..155 degrees
        }
        double area = 0;
        for (int i = 0; i < 4; i++) area += c[i].X * c[(i + 1) % 4].Y - c[(i + 1) % 4].X * c[i].Y;
        area = Math.Abs(area) / 2;
        if (area < _settings.MinAreaShare * w * hgt) { reason = "too small"; return false; }
        double top = Dist(c[0], c[1]), right = Dist(c[1], c[2]), bottom = Dist(c[2], c[3]), left = Dist(c[3], c[0]);
        if (Math.Min(Math.Min(top, bottom), Math.Min(left, right)) < 12) { reason = "side too short"; return false; }
        if (Math.Min(top, bottom) / Math.Max(top, bottom) < 0.3 || Math.Min(left, right) / Math.Max(left, right) < 0.3) { reason = "too skewed"; return false; }
        double aspect = (top + bottom) / (left + right) / (referenceSize.Width / referenceSize.Height);
        if (aspect < 1 / 3.0 || aspect > 3) { reason = "aspect"; return false; }
        return true;
    }

    /// <summary>Normalized cross-correlation of the rectified candidate and the reference template.</summary>
    private double Correlate(ReferenceFeatures reference, Mat h, Point2f[] corners)
    {
        var templateSize = FeatureExtractor.TemplateSize(reference.Size);
        double side = Math.Max(Math.Max(Dist(corners[0], corners[1]), Dist(corners[2], corners[3])), Math.Max(Dist(corners[1], corners[2]), Dist(corners[3], corners[0])));
        // Sample from the pyramid level nearest the template's size so the warp does not alias.
        int level = Math.Clamp((int)Math.Floor(Math.Log2(side / FeatureExtractor.TemplateDimension)), 0, 3);
        var source = PyramidLevel(level);
        double toLevel = 1.0 / (1 << level);
        using var scaleLevel = Mat.FromPixelData(3, 3, MatType.CV_64FC1, new double[] { toLevel, 0, 0, 0, toLevel, 0, 0, 0, 1 });
        double sx = reference.Size.Width / templateSize.Width, sy = reference.Size.Height / templateSize.Height;
        using var fromTemplate = Mat.FromPixelData(3, 3, MatType.CV_64FC1, new double[] { sx, 0, 0, 0, sy, 0, 0, 0, 1 });
        using var step = new Mat();
        using var mapMat = new Mat();
        using var none = new Mat();
        Cv2.Gemm(scaleLevel, h, 1, none, 0, step);
        Cv2.Gemm(step, fromTemplate, 1, none, 0, mapMat);
        using var patch = new Mat();
        Cv2.WarpPerspective(source, patch, mapMat, templateSize, InterpolationFlags.Linear | InterpolationFlags.WarpInverseMap, BorderTypes.Replicate);
        Cv2.GaussianBlur(patch, patch, new Size(3, 3), 0.8);
        patch.GetArray(out byte[] candidate);
        reference.Template.GetArray(out byte[] template);
        // Only the part of the picture inside the frame counts, so a cloth partly out of view is still judged fairly.
        var m = new double[9];
        for (int i = 0; i < 3; i++)
            for (int j = 0; j < 3; j++)
                m[i * 3 + j] = mapMat.At<double>(i, j);
        int tw = templateSize.Width, th = templateSize.Height, sw = source.Cols, sh = source.Rows;
        double sumA = 0, sumB = 0, sumAA = 0, sumBB = 0, sumAB = 0;
        int n = 0;
        for (int v = 0; v < th; v++)
            for (int u = 0; u < tw; u++)
            {
                double z = m[6] * u + m[7] * v + m[8];
                if (z <= 0) continue;
                double x = (m[0] * u + m[1] * v + m[2]) / z, y = (m[3] * u + m[4] * v + m[5]) / z;
                if (x < 1 || y < 1 || x > sw - 2 || y > sh - 2) continue;
                double a = candidate[v * tw + u], b = template[v * tw + u];
                sumA += a; sumB += b; sumAA += a * a; sumBB += b * b; sumAB += a * b;
                n++;
            }
        if (n < tw * th * MinVisibleShare) return 0;
        double cov = sumAB - sumA * sumB / n, varA = sumAA - sumA * sumA / n, varB = sumBB - sumB * sumB / n;
        if (varA <= 1e-6 || varB <= 1e-6) return 0;
        return cov / Math.Sqrt(varA * varB);
    }

    /// <summary>Least share of the picture that must lie inside the frame to be judged at all.</summary>
    private const double MinVisibleShare = 0.5;

    private Mat PyramidLevel(int level)
    {
        if (level == 0) return _grey;
        while (_pyramid.Count < level)
        {
            var previous = _pyramid.Count == 0 ? _grey : _pyramid[^1];
            var down = new Mat();
            Cv2.PyrDown(previous, down);
            _pyramid.Add(down);
        }
        return _pyramid[level - 1];
    }

    private static double Dist(Point2f a, Point2f b) => Math.Sqrt((a.X - b.X) * (a.X - b.X) + (a.Y - b.Y) * (a.Y - b.Y));

    public void Dispose()
    {
        _orb.Dispose();
        _grey.Dispose();
        _previousGrey.Dispose();
        _descriptors.Dispose();
        foreach (var m in _pyramid) m.Dispose();
    }
}
