using OpenCvSharp;

namespace Batik.Services.ImageBackend.Similarity;

/// <summary>
/// A DISTS-style measure on fixed features, not the trained DISTS. Both pictures become line maps (Canny
/// edges of the smoothed grey picture at 512 pixels, widened so a painted stroke and a printed contour
/// look alike, then averaged down to 256); the maps are compared at three blur scales with DISTS's two terms:
/// a structure term (covariance: do the lines coincide) and a texture term (mean: is there as much line).
/// The blur scales forgive a tracing that runs a few pixels beside the motif's lines, more the further off it is.
/// Weights and scales were calibrated on the sample motifs (see the service README).
/// </summary>
public sealed class EdgeFeatureDists : ISimilarityMeasure
{
    public const string MetricName = "dists-style-fixed-edge-features-v1";

    private const int EdgeSize = 512;
    private const int FeatureSize = 256;
    private const double SmoothingSigma = 2.5;
    private const double CannyLow = 50, CannyHigh = 150;
    private const int WideningPixels = 7;
    private const double StructureWeight = 0.8;
    private const double C1 = 1e-4, C2 = 1e-4;

    // Blur scales in feature pixels and how much each one counts.
    private static readonly (double Sigma, double Weight)[] Scales = [(2, 0.2), (4, 0.3), (8, 0.5)];

    public string Name => MetricName;

    public double Compare(Mat reference, Mat user)
    {
        using var r = LineMap(reference);
        using var u = LineMap(user);
        double score = 0;
        foreach (var (sigma, weight) in Scales)
        {
            using var rs = Blurred(r, sigma);
            using var us = Blurred(u, sigma);
            var (structure, texture) = Terms(rs, us);
            score += weight * (StructureWeight * structure + (1 - StructureWeight) * texture);
        }
        return Math.Clamp(score, 0, 1);
    }

    /// <summary>The picture's lines as a float map (0 to 1) of 256 by 256.</summary>
    public static Mat LineMap(Mat bgr)
    {
        using var grey = new Mat();
        using (var sized = new Mat())
        {
            Cv2.Resize(bgr, sized, new Size(EdgeSize, EdgeSize), 0, 0, InterpolationFlags.Area);
            if (sized.Channels() == 1) sized.CopyTo(grey);
            else Cv2.CvtColor(sized, grey, ColorConversionCodes.BGR2GRAY);
        }
        Cv2.GaussianBlur(grey, grey, new Size(0, 0), SmoothingSigma);
        using var edges = new Mat();
        Cv2.Canny(grey, edges, CannyLow, CannyHigh);
        using var kernel = Cv2.GetStructuringElement(MorphShapes.Rect, new Size(WideningPixels, WideningPixels));
        Cv2.Dilate(edges, edges, kernel);
        using var wide = new Mat();
        edges.ConvertTo(wide, MatType.CV_32F, 1.0 / 255);
        var map = new Mat();
        Cv2.Resize(wide, map, new Size(FeatureSize, FeatureSize), 0, 0, InterpolationFlags.Area);
        return map;
    }

    private static Mat Blurred(Mat map, double sigma)
    {
        var result = new Mat();
        Cv2.GaussianBlur(map, result, new Size(0, 0), sigma, sigma, BorderTypes.Reflect101);
        return result;
    }

    /// <summary>DISTS's structure and texture terms over the whole map; the structure term never goes below 0.</summary>
    private static (double Structure, double Texture) Terms(Mat x, Mat y)
    {
        Cv2.MeanStdDev(x, out var meanX, out var sdX);
        Cv2.MeanStdDev(y, out var meanY, out var sdY);
        using var product = x.Mul(y).ToMat();
        double mx = meanX.Val0, my = meanY.Val0;
        double covariance = Cv2.Mean(product).Val0 - mx * my;
        double vx = sdX.Val0 * sdX.Val0, vy = sdY.Val0 * sdY.Val0;
        double structure = Math.Max(0, (2 * covariance + C2) / (vx + vy + C2));
        double texture = (2 * mx * my + C1) / (mx * mx + my * my + C1);
        return (structure, texture);
    }
}
