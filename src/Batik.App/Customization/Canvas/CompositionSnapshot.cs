namespace Batik.App.Customization.Canvas;

/// <summary>Everything an undo step restores: which layers exist, their order on screen, their poses and the selection.</summary>
internal sealed record CompositionSnapshot(CanvasLayer[] Created, CanvasLayer[] DrawOrder, LayerPose[] Poses, CanvasLayer? Selected);
