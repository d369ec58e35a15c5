using OpenCvSharp;

namespace Batik.Services.ImageBackend.Similarity;

/// <summary>
/// A full-reference picture similarity. The fixed-feature measure is the one built in; a trained model
/// (for instance the published DISTS network, when its weights can be had) plugs in here.
/// </summary>
public interface ISimilarityMeasure
{
    /// <summary>The name reported as "metric" with every score.</summary>
    string Name { get; }

    /// <summary>Similarity of two 8-bit BGR pictures of any sizes, from 0 (unrelated) to 1 (the same).</summary>
    double Compare(Mat reference, Mat user);
}
