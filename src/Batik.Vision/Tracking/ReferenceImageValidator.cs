using Batik.Engine.Imaging;
using Batik.Vision.Imaging;
using OpenCvSharp;

namespace Batik.Vision.Tracking;

/// <summary>
/// Decides whether a picture can serve as a reference: it needs enough keypoints, spread over enough of a
/// 3x3 grid (a motif with detail in one corner only tracks badly), and enough contrast.
/// </summary>
public static class ReferenceImageValidator
{
    public const int MinKeypoints = 80;
    public const int MinCoveredCells = 5;
    public const double MinContrast = 12;

    /// <summary>Share of the keypoints a grid cell needs to count as covered.</summary>
    private const double CellShare = 0.02;

    /// <summary>Scores a picture from 0 to 100 (any thread). Artist screens use it to warn about a weak picture.</summary>
    public static ImageQualityReport EvaluateQuality(Picture picture)
    {
        OpenCvRuntime.EnsureQuiet();
        using var grey = PictureMat.ToGrey(picture);
        return Evaluate(grey);
    }

    internal static ImageQualityReport Evaluate(Mat grey)
    {
        using var reference = FeatureExtractor.ToReferenceSpace(grey, out _);
        Cv2.MeanStdDev(reference, out _, out var stdDev);
        double contrast = stdDev.Val0;
        using var orb = FeatureExtractor.CreateOrb(1000, fastThreshold: 20);
        var keypoints = orb.Detect(reference);
        var cells = new int[9];
        int w = reference.Cols, h = reference.Rows;
        foreach (var k in keypoints)
        {
            int cx = Math.Clamp((int)(k.Pt.X * 3 / w), 0, 2), cy = Math.Clamp((int)(k.Pt.Y * 3 / h), 0, 2);
            cells[cy * 3 + cx]++;
        }
        int needed = Math.Max(3, (int)Math.Ceiling(keypoints.Length * CellShare));
        int covered = cells.Count(c => c >= needed);
        double score = 40 * Math.Min(1, keypoints.Length / 400.0) + 30 * covered / 9.0 + 30 * Math.Min(1, contrast / 50.0);
        string? problem = null;
        if (contrast < MinContrast) problem = "contrast too low";
        else if (keypoints.Length < MinKeypoints) problem = "too little detail";
        else if (covered < MinCoveredCells) problem = "detail covers too little of the picture";
        return new ImageQualityReport((int)Math.Round(Math.Clamp(score, 0, 100)), keypoints.Length, covered, contrast, problem == null, problem);
    }
}
