using System.Numerics;
using Batik.Engine.Imaging;

namespace Batik.App.Customization.Canvas;

/// <summary>
/// One placed cut-out: its picture, its unscaled size on the canvas and its pose. The composition changes the pose;
/// the screen and the exports only read it.
/// </summary>
public sealed class CanvasLayer
{
    public Picture Texture { get; }
    public string ElementId { get; }
    /// <summary>The session element shown by this layer; changes when an undone delete registers it again.</summary>
    public string InstanceId { get; internal set; }
    /// <summary>Width and height at scale 1, canvas units.</summary>
    public Vector2 Size { get; }
    public LayerPose Pose { get; internal set; }

    public CanvasLayer(Picture texture, string? elementId, string? instanceId, Vector2 size, Vector2 position)
    {
        Texture = texture;
        ElementId = elementId ?? "";
        InstanceId = instanceId ?? "";
        Size = size;
        Pose = new LayerPose(position, 1, 0, false, false);
    }

    public Vector2 Position => Pose.Position;
    public float Scale => Pose.Scale;
    public float Rotation => Pose.Rotation;

    /// <summary>Layer-local (origin at the centre, y up, unscaled) to canvas coordinates.</summary>
    public Matrix3x2 LocalToCanvas
    {
        get
        {
            var p = Pose;
            return Matrix3x2.CreateScale(p.FlippedHorizontal ? -p.Scale : p.Scale, p.FlippedVertical ? -p.Scale : p.Scale)
                * Matrix3x2.CreateRotation(p.Rotation * MathF.PI / 180f)
                * Matrix3x2.CreateTranslation(p.Position);
        }
    }

    /// <summary>Whether a canvas point lands on a pixel of the picture that is not fully transparent.</summary>
    public bool HitTest(Vector2 canvasPoint) => ColourAt(canvasPoint) is { A: > 0 };

    /// <summary>The picture's colour under a canvas point (nearest pixel), or none off the layer.</summary>
    public Color32? ColourAt(Vector2 canvasPoint)
    {
        if (!Matrix3x2.Invert(LocalToCanvas, out var inverse)) return null;
        var local = Vector2.Transform(canvasPoint, inverse);
        float u = local.X / Size.X + 0.5f, v = local.Y / Size.Y + 0.5f;
        if (u < 0 || u > 1 || v < 0 || v > 1) return null;
        return Texture.GetPixel(Math.Min(Texture.Width - 1, (int)(u * Texture.Width)), Math.Min(Texture.Height - 1, (int)(v * Texture.Height)));
    }
}
