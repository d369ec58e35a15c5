using System.Numerics;

namespace Batik.Vision.Camera;

/// <summary>
/// Where the simulated cloth lies in front of the camera. Offsets and distance in metres in the camera
/// frame (x right, y up, the camera looking along -z); angles in degrees. Tilt X turns the cloth about the
/// camera's x axis (positive tips its top edge towards the camera), tilt Y about the camera's y axis
/// (positive brings its left edge nearer), roll turns it about the view axis (positive counter-clockwise on screen).
/// </summary>
public readonly record struct SimulatedClothPose(
    double OffsetX = 0,
    double OffsetY = 0,
    double Distance = 0.25,
    double TiltXDegrees = 0,
    double TiltYDegrees = 0,
    double RollDegrees = 0)
{
    public static SimulatedClothPose Default => new(0, 0, 0.25, 0, 0, 0);

    /// <summary>Centre of the cloth in the camera frame.</summary>
    public Vector3 Position => new((float)OffsetX, (float)OffsetY, (float)-Distance);

    /// <summary>
    /// Rotation of the cloth's own frame (x towards its right edge, y out of its face, z towards its bottom
    /// edge) into the camera frame: the tracked-image convention.
    /// </summary>
    public Quaternion Rotation
    {
        get
        {
            const float deg = MathF.PI / 180f;
            var faceCamera = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);
            var tiltX = Quaternion.CreateFromAxisAngle(Vector3.UnitX, (float)TiltXDegrees * deg);
            var tiltY = Quaternion.CreateFromAxisAngle(Vector3.UnitY, (float)TiltYDegrees * deg);
            var roll = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, (float)RollDegrees * deg);
            return Quaternion.Normalize(roll * tiltY * tiltX * faceCamera);
        }
    }
}
