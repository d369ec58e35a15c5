namespace Batik.App.Customization.Canvas;

/// <summary>A layer's pose and its place in the drawing order (0 at the back), as kept between scene loads.</summary>
public readonly record struct LayerPlacement(LayerPose Pose, int Order);
