/*
 * Holds the tunable ratios for judging a framed outline; values are stored as given, and only
 * Clamped forces them into range.
 */
namespace Batik.App.Customization.Capture;

/// <summary>The thresholds a framed rectangle must meet, each clamped to its allowed range.</summary>
public sealed record FramingLimits
{
    public float MinimumDocumentAreaRatio { get; init; } = 0.2f;
    public float MaximumDocumentAreaRatio { get; init; } = 0.88f;
    public float MaximumCenterOffsetRatio { get; init; } = 0.16f;
    /// <summary>
    /// As a cosine, 0 is a right angle and 0.28 is about 74 degrees.
    /// </summary>
    public float MaximumCornerCosine { get; init; } = 0.28f;
    public float MinimumOppositeEdgeRatio { get; init; } = 0.68f;

    /// <summary>
    /// Works on a copy, so this instance keeps its raw values. A minimum area of 0.01 comes back as
    /// 0.05, while the defaults lie inside their ranges and come back unchanged.
    /// </summary>
    public FramingLimits Clamped() => this with
    {
        MinimumDocumentAreaRatio = Math.Clamp(MinimumDocumentAreaRatio, 0.05f, 0.8f),
        MaximumDocumentAreaRatio = Math.Clamp(MaximumDocumentAreaRatio, 0.3f, 0.98f),
        MaximumCenterOffsetRatio = Math.Clamp(MaximumCenterOffsetRatio, 0.03f, 0.35f),
        MaximumCornerCosine = Math.Clamp(MaximumCornerCosine, 0.05f, 0.5f),
        MinimumOppositeEdgeRatio = Math.Clamp(MinimumOppositeEdgeRatio, 0.4f, 1f),
    };
}
