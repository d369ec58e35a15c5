using OpenCvSharp;

namespace Batik.Services.Similarity.Tests;

/// <summary>
/// Captures of the kinds a player hands in, made from the sample motifs the way the tracing scene renders them:
/// dark 3-pixel strokes on a white 512x512 capture. A "faithful" tracing follows the motif's prominent contours
/// (as a careful player would, with a hand's wobble, skipping the small details); the others are derived from it.
/// </summary>
public static class CalibrationCaptures
{
    public const int Size = 512;
    public static readonly string[] Kinds = ["identical", "faithful", "shifted", "scribble", "other motif", "blank"];
    private static readonly Scalar Ink = new(30, 30, 30);

    /// <summary>The capture of <paramref name="kind"/> against <paramref name="reference"/>; <paramref name="other"/> is another motif.</summary>
    public static Mat Make(string kind, Mat reference, Mat other, int seed) => kind switch
    {
        "identical" => reference.Clone(),
        "faithful" => Tracing(reference, seed),
        "shifted" => Shifted(Tracing(reference, seed), 12, 8),
        "scribble" => Scribble(seed),
        "other motif" => Tracing(other, seed),
        "blank" => Blank(),
        _ => throw new ArgumentException("unknown capture kind " + kind, nameof(kind)),
    };

    public static Mat Blank() => new(Size, Size, MatType.CV_8UC3, Scalar.White);

    /// <summary>Strokes along the motif's prominent contours, each point off by up to a pixel.</summary>
    public static Mat Tracing(Mat motif, int seed)
    {
        var random = new Random(seed);
        using var small = new Mat();
        Cv2.Resize(motif, small, new OpenCvSharp.Size(Size, Size), 0, 0, InterpolationFlags.Area);
        using var grey = small.CvtColor(ColorConversionCodes.BGR2GRAY);
        Cv2.GaussianBlur(grey, grey, new OpenCvSharp.Size(0, 0), 2.5);
        using var edges = new Mat();
        Cv2.Canny(grey, edges, 50, 150);
        Cv2.FindContours(edges, out Point[][] contours, out _, RetrievalModes.List, ContourApproximationModes.ApproxSimple);
        var capture = Blank();
        foreach (var contour in contours)
        {
            if (Cv2.ArcLength(contour, false) < 40) continue;
            var stroke = Cv2.ApproxPolyDP(contour, 1.5, false)
                .Select(p => new Point(p.X + random.Next(-1, 2), p.Y + random.Next(-1, 2))).ToArray();
            Cv2.Polylines(capture, [stroke], false, Ink, 3, LineTypes.AntiAlias);
        }
        return capture;
    }

    public static Mat Shifted(Mat capture, int dx, int dy)
    {
        using var move = new Mat(2, 3, MatType.CV_64F);
        move.Set(0, 0, 1.0); move.Set(0, 1, 0.0); move.Set(0, 2, (double)dx);
        move.Set(1, 0, 0.0); move.Set(1, 1, 1.0); move.Set(1, 2, (double)dy);
        var shifted = new Mat();
        Cv2.WarpAffine(capture, shifted, move, capture.Size(), InterpolationFlags.Linear, BorderTypes.Constant, Scalar.White);
        capture.Dispose();
        return shifted;
    }

    /// <summary>Random wandering strokes over the whole capture, about as much ink as a tracing.</summary>
    public static Mat Scribble(int seed)
    {
        var random = new Random(seed);
        var capture = Blank();
        for (int s = 0; s < 30; s++)
        {
            var points = new List<Point> { new(random.Next(Size), random.Next(Size)) };
            double angle = random.NextDouble() * Math.PI * 2;
            for (int i = 0; i < 40; i++)
            {
                angle += (random.NextDouble() - 0.5) * 1.2;
                var last = points[^1];
                points.Add(new Point(Math.Clamp(last.X + (int)(12 * Math.Cos(angle)), 0, Size - 1),
                    Math.Clamp(last.Y + (int)(12 * Math.Sin(angle)), 0, Size - 1)));
            }
            Cv2.Polylines(capture, [points], false, Ink, 3, LineTypes.AntiAlias);
        }
        return capture;
    }
}
