using System.Numerics;

namespace Batik.App.Customization.Canvas;

/// <summary>Where a layer sits on the canvas: centre (canvas units, y up), uniform scale, turn in degrees, mirroring.</summary>
public readonly record struct LayerPose(Vector2 Position, float Scale, float Rotation, bool FlippedHorizontal, bool FlippedVertical);
