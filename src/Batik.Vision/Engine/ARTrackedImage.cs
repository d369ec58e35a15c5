using System.Numerics;
using Batik.Engine.Core;
using Batik.Vision.Tracking;

namespace Batik.Vision.Engine;

/// <summary>
/// The scene node of one tracked picture. Its transform follows the picture: origin at the picture's centre,
/// x towards its right edge, y out of its face, z towards its bottom edge; one unit is one metre.
/// Content attached under it at local zero lies on the picture.
/// </summary>
public sealed class ARTrackedImage : Component
{
    /// <summary>The marker name the picture was added under.</summary>
    public string ReferenceImageName { get; internal set; } = "";

    public TrackingState TrackingState { get; internal set; }

    /// <summary>Physical size of the picture in metres.</summary>
    public Vector2 Size { get; internal set; }

    /// <summary>The tracker's latest report of the picture (outline in frame pixels, pose in the camera frame).</summary>
    public TrackedImage? Snapshot { get; internal set; }
}
