using System.Numerics;
using Batik.Engine.Core;
using Batik.Engine.Input;
using Batik.Engine.UI;
using Batik.Engine.UI.Events;

namespace Batik.App.Customization.Canvas;

/// <summary>
/// The picture area's pointer input. A press goes to the topmost layer with a visible pixel under it (transparent
/// parts of a cut-out let it through); dragging moves that layer. The middle button, or the left one with space
/// held, pans the view; the wheel scales the layer under the pointer, or zooms the view over empty paper or with Ctrl.
/// </summary>
public sealed class CustomizationCanvasSurface : Component, IPointerDownHandler, IPointerUpHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    public CustomizationCanvasController? controller;

    private CanvasLayer? _dragged;
    private Vector2 _dragStartPointer, _dragStartPosition;
    private bool _panning;

    public void OnPointerDown(PointerEventData e)
    {
        if (controller == null) return;
        _panning = e.Button == PointerButton.Middle || Input.GetKey(Key.Space);
        if (_panning || e.Button != PointerButton.Left) return;
        _dragged = controller.LayerAt(e.Position);
        controller.SelectModel(_dragged);
        if (_dragged == null) return;
        controller.Composition.BeginGesture();
        _dragStartPointer = controller.ScreenToCanvas(e.Position);
        _dragStartPosition = _dragged.Position;
    }

    public void OnBeginDrag(PointerEventData e) { }

    public void OnDrag(PointerEventData e)
    {
        if (controller == null) return;
        if (_panning) { controller.View?.PanBy(e.Delta); return; }
        if (_dragged == null || Input.TouchCount > 1) return;
        var pointer = controller.ScreenToCanvas(e.Position);
        controller.Composition.MoveTo(_dragged, _dragStartPosition + (pointer - _dragStartPointer));
    }

    public void OnEndDrag(PointerEventData e) => End();
    public void OnPointerUp(PointerEventData e) => End();

    public void OnScroll(PointerEventData e)
    {
        if (controller == null) return;
        var layer = Input.Control ? null : controller.LayerAt(e.Position);
        if (layer == null) { controller.View?.ZoomAt(e.Position, e.ScrollDelta.Y >= 0 ? 1.1f : 1 / 1.1f); return; }
        controller.SelectModel(layer);
        controller.Composition.MultiplyScale(layer, e.ScrollDelta.Y >= 0 ? 1.08f : 0.92f);
    }

    private void End()
    {
        _dragged = null;
        _panning = false;
        controller?.Composition.EndGesture();
    }
}
