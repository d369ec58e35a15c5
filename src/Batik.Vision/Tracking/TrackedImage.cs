using System.Numerics;

namespace Batik.Vision.Tracking;

/// <summary>
/// One tracked picture as of one processed frame (an immutable snapshot).
/// <see cref="Corners"/> are in frame pixels of the top-down camera frame (x right, y down from the top-left
/// corner), in the order top-left, top-right, bottom-right, bottom-left of the reference picture.
/// </summary>
public sealed record TrackedImage(
    int TrackableId,
    string ReferenceImageName,
    TrackingState TrackingState,
    IReadOnlyList<Vector2> Corners,
    TrackedPose Pose,
    Vector2 Size,
    double TimeSeconds)
{
    /// <summary>Centre of the picture in frame pixels.</summary>
    public Vector2 CentreInFrame => (Corners[0] + Corners[1] + Corners[2] + Corners[3]) / 4;
}
