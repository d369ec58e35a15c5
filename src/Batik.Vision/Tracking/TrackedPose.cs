using System.Numerics;

namespace Batik.Vision.Tracking;

/// <summary>
/// Pose of a tracked picture in the camera frame (right-handed, metres: x right, y up, the camera looking
/// along -z). The picture's own frame has its origin at the picture's centre, x towards its right edge,
/// y out of its face towards the viewer and z towards its bottom edge, so the picture lies in its local x-z plane.
/// </summary>
public readonly record struct TrackedPose(Vector3 Position, Quaternion Rotation)
{
    public static TrackedPose Identity => new(Vector3.Zero, Quaternion.Identity);

    /// <summary>A point given in the picture's frame, in camera coordinates.</summary>
    public Vector3 TransformPoint(Vector3 local) => Position + Vector3.Transform(local, Rotation);

    /// <summary>The picture's normal (its local +y) in camera coordinates.</summary>
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);
}
