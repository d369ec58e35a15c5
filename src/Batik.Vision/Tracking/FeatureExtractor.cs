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

    public static ReferenceFeatures Extract(Mat grey)
    {
        using var reference = ToReferenceSpace(grey, out _);
        var points = new List<Point2f>();
        var descriptors = new Mat();
        foreach (var (scale, features) in ReferenceScales)
        {
            using var scaled = new Mat();
            if (scale == 1.0) reference.CopyTo(scaled);
            else Cv2.Resize(reference, scaled, new Size(0, 0), scale, scale, InterpolationFlags.Area);
            using var orb = CreateOrb(features);
            using var d = new Mat();
            orb.DetectAndCompute(scaled, null, out var keypoints, d);
            if (keypoints.Length == 0) continue;
            foreach (var k in keypoints) points.Add(new Point2f((float)(k.Pt.X / scale), (float)(k.Pt.Y / scale)));
            if (descriptors.Empty()) d.CopyTo(descriptors);
            else Cv2.VConcat(descriptors, d, descriptors);
        }
        var template = MakeTemplate(reference);
        var alignment = new Mat();
        double a = (double)AlignmentDimension / Math.Max(reference.Cols, reference.Rows);
        Cv2.Resize(reference, alignment, new Size(Math.Max(8, (int)Math.Round(reference.Cols * a)), Math.Max(8, (int)Math.Round(reference.Rows * a))), 0, 0, InterpolationFlags.Area);
        return new ReferenceFeatures(points.ToArray(), descriptors, new Size2f(reference.Cols, reference.Rows), template, alignment);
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
