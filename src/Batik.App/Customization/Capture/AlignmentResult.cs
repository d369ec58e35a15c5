using System.Numerics;

namespace Batik.App.Customization.Capture;

/// <summary>One frame's framing verdict: the rectangle found (corners in frame units 0..1) and what is wrong with it.</summary>
public readonly record struct AlignmentResult(bool IsAligned, AlignmentIssue Issue, Vector2[]? NormalizedCorners)
{
    public static AlignmentResult NoRectangle => new(false, AlignmentIssue.NoRectangle, null);
}
