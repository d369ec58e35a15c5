using System.Numerics;
using Batik.Engine.Core;
using Batik.Engine.UI;
using Batik.Engine.UI.Events;

namespace Batik.App.Customization.Canvas;

/// <summary>
/// A grip of the selection box. Presses, drags and clicks that start on it are its own, so working a handle never
/// drags the layer: scale handles scale uniformly about the centre, the rotate handle turns, the delete handle deletes
/// on click. A whole drag is one undo step.
/// </summary>
public sealed class CustomizationTransformHandle : Component, IPointerDownHandler, IPointerUpHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IPointerClickHandler
{
    public CustomizationElementLayer? layer;
    public TransformHandleMode mode;

    private float startScale = 1, startDistance = 1, startPointerAngle, startLayerAngle;

    public void Initialize(CustomizationElementLayer owner, TransformHandleMode handleMode)
    {
        layer = owner;
        mode = handleMode;
    }

    public void OnPointerDown(PointerEventData e)
    {
        e.Used = true;
        if (layer?.Model == null || mode == TransformHandleMode.Delete) return;
        var v = e.Position - layer.ScreenCentre();
        startScale = layer.Model.Scale;
        startDistance = MathF.Max(v.Length(), 1);
        startPointerAngle = MathF.Atan2(-v.Y, v.X) * 180f / MathF.PI;
        startLayerAngle = layer.Model.Rotation;
        layer.Controller?.Composition.BeginGesture();
    }

    public void OnBeginDrag(PointerEventData e) => e.Used = true;

    public void OnDrag(PointerEventData e)
    {
        e.Used = true;
        var model = layer?.Model;
        var composition = layer?.Controller?.Composition;
        if (model == null || composition == null) return;
        var v = e.Position - layer!.ScreenCentre();
        if (mode == TransformHandleMode.Scale) composition.SetScale(model, v.Length() * startScale / startDistance);
        else if (mode == TransformHandleMode.Rotate)
        {
            // Screen y runs down; the canvas's angles run anticlockwise with y up.
            float pointer = MathF.Atan2(-v.Y, v.X) * 180f / MathF.PI;
            float target = startLayerAngle + LayerGeometry.NormalizeAngle(pointer - startPointerAngle);
            composition.RotateBy(model, LayerGeometry.NormalizeAngle(target - model.Rotation));
        }
    }

    public void OnEndDrag(PointerEventData e) => End(e);
    public void OnPointerUp(PointerEventData e) => End(e);

    public void OnPointerClick(PointerEventData e)
    {
        e.Used = true;
        if (mode == TransformHandleMode.Delete) layer?.DeleteFromCanvas();
    }

    private void End(PointerEventData e)
    {
        e.Used = true;
        layer?.Controller?.Composition.EndGesture();
    }
}
