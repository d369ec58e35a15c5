using System.Numerics;
using Batik.Engine.Rendering;

namespace Batik.App.Customization.Canvas;

/// <summary>The canvas rules for a layer's size and place: where new layers start, how big they may get, staying inside.</summary>
public static class LayerGeometry
{
    /// <summary>Five successive layers step down a diagonal from (-8, 8) to (8, -8); the sixth starts again.</summary>
    public static Vector2 StaggeredStartPosition(int index)
    {
        int k = index % 5;
        return new Vector2((k - 2) * 4, (2 - k) * 4);
    }

    /// <summary>55 % of the canvas along the side that limits the picture, keeping its aspect.</summary>
    public static Vector2 InitialSize(int textureWidth, int textureHeight, Vector2 canvas)
    {
        float w = 0.55f * MathF.Max(canvas.X, 1), h = 0.55f * MathF.Max(canvas.Y, 1);
        float a = textureHeight == 0 ? 1 : textureWidth / (float)textureHeight;
        return w / MathF.Max(a, 0.01f) > h ? new Vector2(h * a, h) : new Vector2(w, w / MathF.Max(a, 0.01f));
    }

    /// <summary>Width and height of the turned layer's bounding box at scale 1.</summary>
    public static Vector2 TurnedExtent(Vector2 size, float degrees)
    {
        float t = degrees * MathF.PI / 180f;
        float c = MathF.Abs(MathF.Cos(t)), s = MathF.Abs(MathF.Sin(t));
        return new Vector2(size.X * c + size.Y * s, size.X * s + size.Y * c);
    }

    public static float MaximumScaleInside(Vector2 size, float degrees, Vector2 canvas, float maximumScale)
    {
        var e = TurnedExtent(size, degrees);
        return MathF.Max(0.01f, MathF.Min(maximumScale, MathF.Min(canvas.X / MathF.Max(e.X, 0.01f), canvas.Y / MathF.Max(e.Y, 0.01f))));
    }

    /// <summary>The position pulled back so the turned, scaled box lies inside; when it cannot, the lower bound wins.</summary>
    public static Vector2 ClampInside(Vector2 size, LayerPose pose, Rect canvas)
    {
        var half = TurnedExtent(size, pose.Rotation) * pose.Scale * 0.5f;
        return new Vector2(Clamp(pose.Position.X, canvas.XMin + half.X, canvas.XMin + canvas.Width - half.X),
            Clamp(pose.Position.Y, canvas.YMin + half.Y, canvas.YMin + canvas.Height - half.Y));
    }

    private static float Clamp(float v, float lo, float hi) => MathF.Max(lo, MathF.Min(v, hi));

    /// <summary>An angle in degrees brought into (-180, 180].</summary>
    public static float NormalizeAngle(float degrees)
    {
        float a = degrees % 360f;
        if (a <= -180f) a += 360f;
        else if (a > 180f) a -= 360f;
        return a;
    }
}
