/*
 * Moves one corner of the perspective selection with the pointer. The controller calls Initialize
 * right after adding the component; from then on each drag position goes through the controller's
 * clamp, and the controller then refreshes the outline from the handles' new places.
 */
using Batik.Engine.Core;
using Batik.Engine.UI;
using Batik.Engine.UI.Events;

namespace Batik.App.Customization.Squaring;

/// <summary>One draggable corner of the perspective selection; it stays in its own quarter of the picture.</summary>
public sealed class SquaringCornerHandle : Component, IDragHandler, IBeginDragHandler
{
    public PerspectiveTransformController? controller;
    public RectTransform? handleRect;
    public RectTransform? boundsRect;
    public int cornerIndex;

    public void Initialize(PerspectiveTransformController owner, int index, RectTransform bounds)
    {
        controller = owner;
        cornerIndex = index;
        boundsRect = bounds;
        handleRect = (RectTransform)Transform;
    }

    public void OnBeginDrag(PointerEventData e) => OnDrag(e);

    public void OnDrag(PointerEventData e)
    {
        if (controller == null || handleRect == null || boundsRect == null) return;
        // The position must be in the viewport's frame, because the clamp works there.
        var local = boundsRect.ScreenToLocal(e.Position);
        handleRect.AnchoredPosition = controller.ClampCornerPosition(cornerIndex, local);
        controller.NotifyCornerMoved();
    }
}
