using System.Numerics;

namespace Batik.Engine.Rendering;

public readonly record struct Ray(Vector3 Origin, Vector3 Direction)
{
    public Vector3 GetPoint(float distance) => Origin + Direction * distance;

    /// <summary>Distance along the ray to a plane through <paramref name="point"/> with <paramref name="normal"/>, or null when parallel or behind.</summary>
    public float? IntersectPlane(Vector3 point, Vector3 normal)
    {
        float d = Vector3.Dot(normal, Direction);
        if (MathF.Abs(d) < 1e-6f) return null;
        float t = Vector3.Dot(point - Origin, normal) / d;
        return t >= 0 ? t : null;
    }
}
