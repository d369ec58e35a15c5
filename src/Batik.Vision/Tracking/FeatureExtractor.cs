using OpenCvSharp;

namespace Batik.Vision.Tracking;

/// <summary>ORB settings shared by references and frames, and the reference preparation.</summary>
internal static class FeatureExtractor
{
    /// <summary>Longer side of reference space.</summary>
    public const int ReferenceDimension = 480;

    /// <summary>Longer side of the correlation template.</summary>
    public const int TemplateDimension = 64;

    /// <summary>Longer side of the picture used for direct alignment.</summary>
    public const int AlignmentDimension = 112;

    /// <summary>Reference scales: the picture is described at full reference size and at half of it, so a
    /// far-away cloth still meets keypoints of its own size beyond the reach of ORB's pyramid.</summary>
    private static readonly (double Scale, int Features)[] ReferenceScales = [(1.0, 1000), (0.5, 300)];

    public static ORB CreateOrb(int features, int fastThreshold = 12) =>
        ORB.Create(features, 1.2f, 8, 19, 0, 2, ORBScoreType.Harris, 31, fastThreshold);

    /// <summary>Grey picture shrunk (never enlarged) so its longer side is <see cref="ReferenceDimension"/>.</summary>
    public static Mat ToReferenceSpace(Mat grey, out double scale)
    {
        scale = (double)ReferenceDimension / Math.Max(grey.Cols, grey.Rows);
        var result = new Mat();
        Cv2.Resize(grey, result, new Size(Math.Max(1, (int)Math.Round(grey.Cols * scale)), Math.Max(1, (int)Math.Round(grey.Rows * scale))),
            0, 0, scale < 1 ? InterpolationFlags.Area : InterpolationFlags.Linear);
        return result;
    }

    /// <summary>Smallest tile, in reference pixels, worth matching as a tile.</summary>
    private const float MinTile = 48;

    public static ReferenceFeatures Extract(Mat grey)
    {
        using var reference = ToReferenceSpace(grey, out double toReference);
        Size2f? period = null;
        Rect window = new(0, 0, reference.Cols, reference.Rows);
        if (PeriodDetector.Find(grey) is var (px, py))
        {
            float tw = px > 0 ? (float)(px * toReference) : reference.Cols, th = py > 0 ? (float)(py * toReference) : reference.Rows;
            if (tw >= MinTile && th >= MinTile)
            {
                period = new Size2f(tw, th);
                // Describe one tile away from the picture's edges, with a margin so keypoints near its seams are found too.
                int x0 = px > 0 ? (int)(tw * Math.Floor(reference.Cols / tw / 2 - 0.5)) : 0, y0 = py > 0 ? (int)(th * Math.Floor(reference.Rows / th / 2 - 0.5)) : 0;
                window = new Rect(Math.Max(0, x0), Math.Max(0, y0), (int)Math.Ceiling(tw), (int)Math.Ceiling(th));
            }
        }
        var points = new List<Point2f>();
        var descriptors = new Mat();
        int margin = period == null ? 0 : 32;
        var crop = new Rect(window.X - margin, window.Y - margin, window.Width + 2 * margin, window.Height + 2 * margin).Intersect(new Rect(0, 0, reference.Cols, reference.Rows));
        using var region = new Mat(reference, crop);
        foreach (var (scale, features) in ReferenceScales)
        {
            using var scaled = new Mat();
            if (scale == 1.0) region.CopyTo(scaled);
            else Cv2.Resize(region, scaled, new Size(0, 0), scale, scale, InterpolationFlags.Area);
            using var orb = CreateOrb(period == null ? features : features * 2 / 3);
            using var d = new Mat();
            orb.DetectAndCompute(scaled, null, out var keypoints, d);
            var keep = new List<int>();
            for (int i = 0; i < keypoints.Length; i++)
            {
                var p = new Point2f((float)(keypoints[i].Pt.X / scale + crop.X), (float)(keypoints[i].Pt.Y / scale + crop.Y));
                if (period != null && !(p.X >= window.X && p.Y >= window.Y && p.X < window.X + period.Value.Width && p.Y < window.Y + period.Value.Height)) continue;
                points.Add(period == null ? p : new Point2f(p.X - window.X, p.Y - window.Y));
                keep.Add(i);
            }
            if (keep.Count == 0) continue;
            d.GetArray(out byte[] rows);
            int width = d.Cols;
            var keptBytes = new byte[keep.Count * width];
            for (int i = 0; i < keep.Count; i++) Array.Copy(rows, keep[i] * width, keptBytes, i * width, width);
            using var kept = Mat.FromPixelData(keep.Count, width, MatType.CV_8UC1, keptBytes).Clone();
            if (descriptors.Empty()) kept.CopyTo(descriptors);
            else Cv2.VConcat(descriptors, kept, descriptors);
        }
        var template = MakeTemplate(reference);
        var alignment = new Mat();
        double a = (double)AlignmentDimension / Math.Max(reference.Cols, reference.Rows);
        Cv2.Resize(reference, alignment, new Size(Math.Max(8, (int)Math.Round(reference.Cols * a)), Math.Max(8, (int)Math.Round(reference.Rows * a))), 0, 0, InterpolationFlags.Area);
        return new ReferenceFeatures(points.ToArray(), descriptors, new Size2f(reference.Cols, reference.Rows), template, alignment) { Period = period };
    }

    public static Size TemplateSize(Size2f referenceSize)
    {
        double s = TemplateDimension / Math.Max(referenceSize.Width, referenceSize.Height);
        return new Size(Math.Max(8, (int)Math.Round(referenceSize.Width * s)), Math.Max(8, (int)Math.Round(referenceSize.Height * s)));
    }

    private static Mat MakeTemplate(Mat reference)
    {
        var size = TemplateSize(new Size2f(reference.Cols, reference.Rows));
        var template = new Mat();
        Cv2.Resize(reference, template, size, 0, 0, InterpolationFlags.Area);
        Cv2.GaussianBlur(template, template, new Size(3, 3), 0.8);
        return template;
    }
}
