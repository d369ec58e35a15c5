using System.Numerics;

namespace Batik.App.ARDraw;

/// <summary>
/// A flat picture in the world that strokes are drawn on: its centre, its right and up directions, the
/// direction its face looks (towards the viewer) and its size in metres.
/// </summary>
public readonly record struct SurfaceFrame(Vector3 Centre, Vector3 Right, Vector3 Up, Vector3 Normal, Vector2 Size)
{
    /// <summary>Where <paramref name="ray"/> meets the picture's plane within <paramref name="margin"/> times its size, or null.</summary>
    public Vector3? Hit(Engine.Rendering.Ray ray, float margin)
    {
        float facing = Vector3.Dot(ray.Direction, Normal);
        if (MathF.Abs(facing) < 1e-5f) return null;
        float t = Vector3.Dot(Centre - ray.Origin, Normal) / facing;
        if (t <= 0) return null;
        var point = ray.Origin + ray.Direction * t;
        var local = point - Centre;
        if (MathF.Abs(Vector3.Dot(local, Right)) > Size.X * margin / 2 || MathF.Abs(Vector3.Dot(local, Up)) > Size.Y * margin / 2) return null;
        // A hair in front of the picture, so the stroke is never hidden behind the cloth it lies on.
        return point + Normal * 0.0005f;
    }

    /// <summary>The rotation of a camera that looks straight at the picture, upright.</summary>
    public Quaternion FacingRotation()
    {
        var m = new Matrix4x4(
            Right.X, Right.Y, Right.Z, 0,
            Up.X, Up.Y, Up.Z, 0,
            Normal.X, Normal.Y, Normal.Z, 0,
            0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }
}
