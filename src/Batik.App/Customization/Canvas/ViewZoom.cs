using System.Numerics;
using Batik.Engine.UI;

namespace Batik.App.Customization.Canvas;

/// <summary>
/// Zoom and pan of a picture area inside its viewport: the content's scale and offset change, its own
/// coordinates do not, so layers, strokes and exports never see the view.
/// </summary>
public sealed class ViewZoom
{
    private readonly RectTransform _content;

    public float MinimumZoom { get; set; } = 0.5f;
    public float MaximumZoom { get; set; } = 6f;
    public float Zoom { get; private set; } = 1f;

    public ViewZoom(RectTransform content) => _content = content;

    /// <summary>Zooms by a factor about a screen point, which stays over the same spot of the content.</summary>
    public void ZoomAt(Vector2 screen, float factor)
    {
        float next = Math.Clamp(Zoom * factor, MinimumZoom, MaximumZoom);
        if (next == Zoom) return;
        var under = _content.ScreenToLocal(screen);
        // Local coordinates have their origin at the pivot, so a zoom step moves that point by the change times it.
        _content.AnchoredPosition -= (next - Zoom) * under;
        Zoom = next;
        _content.LocalScale = new Vector3(Zoom, Zoom, 1);
    }

    /// <summary>Moves the content by a distance in screen pixels.</summary>
    public void PanBy(Vector2 screenDelta)
    {
        if (_content.Parent is not RectTransform parent) return;
        var a = parent.ScreenToLocal(Vector2.Zero);
        var b = parent.ScreenToLocal(screenDelta);
        _content.AnchoredPosition += b - a;
    }

    public void Reset()
    {
        Zoom = 1;
        _content.LocalScale = Vector3.One;
        _content.AnchoredPosition = Vector2.Zero;
    }
}
