/*
 * Holds the EdgeFeatureDists score to fixed limits on generated captures. One test scores each
 * sample motif against each kind from CalibrationCaptures and looks the limits up in Bounds, whose
 * keys must match those kinds. The other swaps the arguments, then enlarges one picture, and
 * expects nearly the same score.
 */
using Batik.Services.ImageBackend.Similarity;
using OpenCvSharp;

namespace Batik.Services.Similarity.Tests;

/// <summary>The fixed-feature measure against the calibration bounds, on every sample motif.</summary>
public class CalibrationTests
{
    // Each kind of capture and the bounds its score must keep (low inclusive, high exclusive).
    private static readonly Dictionary<string, (double Low, double High)> Bounds = new()
    {
        ["identical"] = (0.95, 1.0001),
        ["faithful"] = (0.8, 1.0001),
        ["shifted"] = (0.5, 1.0001),
        ["scribble"] = (0, 0.4),
        ["other motif"] = (0, 0.5),
        ["blank"] = (0, 0.1),
    };

    [Fact]
    public void EverySampleMotifKeepsTheBoundsForEveryKindOfCapture()
    {
        var motifs = SampleMotifs.Load();
        var measure = new EdgeFeatureDists();
        var misses = new List<string>();
        for (int i = 0; i < motifs.Count; i++)
        {
            var (name, picture) = motifs[i];
            foreach (var kind in CalibrationCaptures.Kinds)
            {
                // The other motif is the next in the list, and the last wraps round to the first;
                // the index as seed repeats the same strokes on each run.
                using var capture = CalibrationCaptures.Make(kind, picture, motifs[(i + 1) % motifs.Count].Picture, seed: i);
                double score = measure.Compare(picture, capture);
                var (low, high) = Bounds[kind];
                // Negating the range test also reports NaN, which fails both comparisons. A
                // scribble at exactly 0.4 is a miss.
                if (!(score >= low && score < high)) misses.Add($"{name} {kind}: {score:F3} outside [{low}, {high})");
            }
        }
        // An empty sample list would skip the loop and leave no misses, so the count is checked
        // too.
        Assert.True(motifs.Count >= 6, "the sample motifs were not found");
        Assert.Empty(misses);
    }

    [Fact]
    public void TheMeasureIsSymmetricEnoughAndIgnoresPictureSize()
    {
        var (_, motif) = SampleMotifs.Load()[0];
        using var tracing = CalibrationCaptures.Make("faithful", motif, motif, seed: 1);
        using var bigTracing = new Mat();
        Cv2.Resize(tracing, bigTracing, new Size(1024, 1024));
        var measure = new EdgeFeatureDists();
        double forward = measure.Compare(motif, tracing);
        Assert.Equal(forward, measure.Compare(tracing, motif), 3);
        // Compared to one decimal place, not three, as enlarging the tracing resamples its stroke
        // edges.
        Assert.Equal(forward, measure.Compare(motif, bigTracing), 1);
    }
}
