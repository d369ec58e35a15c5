using OpenCvSharp;

namespace Batik.Vision.Tracking;

/// <summary>
/// One LSH index over the descriptors of every reference in a library snapshot. A frame's descriptors are
/// matched once against all of them and each surviving match votes for its reference, so a library of the
/// whole catalogue costs about as much per frame as a single picture; only the few references with enough
/// votes go on to the geometric checks.
/// </summary>
internal sealed class ReferenceIndex : IDisposable
{
    private readonly FlannBasedMatcher? _matcher;
    /// <summary>Train set of the matcher to slot in <see cref="Images"/> (references without descriptors have none).</summary>
    private readonly int[] _slotOfTrainSet;

    public ReferenceIndex(ReferenceImage[] images)
    {
        Images = images;
        var sets = new List<Mat>();
        var slots = new List<int>();
        for (int i = 0; i < images.Length; i++)
        {
            if (images[i].Features.Descriptors.Empty()) continue;
            sets.Add(images[i].Features.Descriptors);
            slots.Add(i);
        }
        _slotOfTrainSet = [.. slots];
        if (sets.Count == 0) return;
        _matcher = new FlannBasedMatcher(IndexParamsFor(sets.Sum(m => m.Rows)));
        _matcher.Add(sets);
        _matcher.Train();
    }

    /// <summary>The snapshot this index was built from; a library change replaces the array, and so the index.</summary>
    public ReferenceImage[] Images { get; }

    /// <summary>
    /// Ratio-tested matches of the frame's descriptors, grouped by reference (indexed like <see cref="Images"/>),
    /// with train indices local to each reference. The ratio is taken against the nearest descriptor of the
    /// same reference, as a matcher of that reference alone would: two references that look alike must both
    /// keep their votes, since the geometric and correlation checks are what tell them apart.
    /// </summary>
    public List<DMatch>[] Match(Mat frameDescriptors, double ratio)
    {
        var byReference = new List<DMatch>[Images.Length];
        for (int i = 0; i < byReference.Length; i++) byReference[i] = [];
        if (_matcher == null || frameDescriptors.Empty()) return byReference;
        foreach (var neighbours in _matcher.KnnMatch(frameDescriptors, Neighbours))
        {
            if (neighbours.Length < 2) continue;
            var best = neighbours[0];
            // The same reference's runner-up, or the farthest neighbour seen as a bound on it.
            float runnerUp = neighbours[^1].Distance;
            for (int k = 1; k < neighbours.Length; k++)
                if (neighbours[k].ImgIdx == best.ImgIdx) { runnerUp = neighbours[k].Distance; break; }
            if (best.Distance >= ratio * runnerUp) continue;
            byReference[_slotOfTrainSet[best.ImgIdx]].Add(best);
        }
        return byReference;
    }

    /// <summary>
    /// Hash tables for the index. A dozen-bit key suits a few pictures; over a whole catalogue its buckets fill
    /// with thousands of descriptors (batik repeats the same strokes) and every query compares against all of
    /// them, so large indexes use longer keys, more tables and no neighbouring buckets: about ten times faster
    /// at a hundred pictures, at a small loss of matches that hundreds of votes absorb.
    /// </summary>
    private static OpenCvSharp.Flann.LshIndexParams IndexParamsFor(int descriptors) =>
        descriptors <= SmallIndexDescriptors ? new(6, 12, 1) : new(8, 20, 0);

    /// <summary>About a dozen references.</summary>
    private const int SmallIndexDescriptors = 16000;

    /// <summary>Neighbours asked for per frame descriptor: enough to find the same reference's runner-up behind a lookalike.</summary>
    private const int Neighbours = 3;

    public void Dispose() => _matcher?.Dispose();
}
