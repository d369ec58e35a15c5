/*
 * Moves Content by writing its AnchoredPosition from three places: pointer drags, the wheel, and a
 * step in LateUpdate that springs back or glides on. Bounds puts viewport and content into the
 * viewport's coordinates, and OutOfBounds turns them into the correction applied when movement is
 * restricted. A drag runs initialize, begin, drag, end; _dragging keeps LateUpdate from moving the
 * content meanwhile, and the velocity gathered in OnDrag drives the glide after release. Listeners
 * are told from LateUpdate, once the normalized position differs from the last one sent.
 */
using System.Numerics;
using Batik.Engine.Core;
using Batik.Engine.Rendering;
using Batik.Engine.UI.Events;

namespace Batik.Engine.UI;

/// <summary>
/// Scrolls a content rect inside a viewport (which should carry a <see cref="RectMask"/>) by dragging and with the
/// mouse wheel, vertically and/or horizontally, clamped or elastic at the ends, with inertia after a flick.
/// </summary>
public sealed class ScrollRect : Component, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    private Vector2 _velocity;
    private bool _dragging;
    private Vector2 _dragStartContent, _dragStartLocal;
    /// <summary>
    /// NaN equals nothing, so the first LateUpdate with a content notifies.
    /// </summary>
    private Vector2 _lastNotified = new(float.NaN);

    public RectTransform? Content { get; set; }
    public RectTransform? Viewport { get; set; }
    public bool Horizontal { get; set; }
    public bool Vertical { get; set; } = true;
    public MovementType MovementType { get; set; } = MovementType.Elastic;
    /// <summary>Seconds the elastic spring takes to settle.</summary>
    public float Elasticity { get; set; } = 0.1f;
    public bool Inertia { get; set; } = true;
    /// <summary>
    /// Fraction of the velocity left after one second: at the default, 1000 units/s falls to 135.
    /// </summary>
    public float DecelerationRate { get; set; } = 0.135f;
    /// <summary>Canvas units per wheel notch.</summary>
    public float ScrollSensitivity { get; set; } = 40f;
    public EngineEvent<Vector2> OnValueChanged { get; private set; } = new();

    public Vector2 Velocity => _velocity;
    private RectTransform ViewRect => Viewport ?? (RectTransform)Transform;

    /// <summary>0..1 per axis: x from the left, y from the bottom (1 = top, as a list starts).</summary>
    public Vector2 NormalizedPosition
    {
        get
        {
            var (view, content) = Bounds();
            float hx = content.Width - view.Width, hy = content.Height - view.Height;
            float x = hx <= 0 ? 0 : (view.XMin - content.XMin) / hx;
            // A viewport from -50 to 50 over content from -250 to 50 gives (-50 + 250) / 200 = 1,
            // the top. Content that fits has no range and also reads as 1.
            float y = hy <= 0 ? 1 : (view.YMin - content.YMin) / hy;
            return new Vector2(x, y);
        }
        set
        {
            if (Content == null) return;
            var (view, content) = Bounds();
            float hx = content.Width - view.Width, hy = content.Height - view.Height;
            var p = Content.AnchoredPosition;
            // The bracket equals the current position times the range, so the content moves by
            // (current - wanted) * range. An axis without range stays put.
            if (hx > 0) p.X += (view.XMin - content.XMin) - value.X * hx;
            if (hy > 0) p.Y += (view.YMin - content.YMin) - value.Y * hy;
            Content.AnchoredPosition = p;
        }
    }

    public float VerticalNormalizedPosition { get => NormalizedPosition.Y; set => NormalizedPosition = new Vector2(NormalizedPosition.X, value); }
    public float HorizontalNormalizedPosition { get => NormalizedPosition.X; set => NormalizedPosition = new Vector2(value, NormalizedPosition.Y); }

    /// <summary>Viewport and content rects in the viewport's local coordinates.</summary>
    private (Rect View, Rect Content) Bounds()
    {
        var view = ViewRect.Rect;
        // Equal rects leave no range and no correction, so callers get neutral results without a
        // content.
        if (Content == null) return (view, view);
        var c = Content.Rect;
        Vector2 offset;
        if (Content.Parent == ViewRect) offset = Content.PivotPosition(view);
        else
        {
            // Content elsewhere: go through the screen.
            var m = Content.LocalToScreen;
            Matrix3x2.Invert(ViewRect.LocalToScreen, out var inv);
            offset = Vector2.Transform(Vector2.Transform(Vector2.Zero, m), inv);
        }
        return (view, new Rect(c.X + offset.X, c.Y + offset.Y, c.Width, c.Height));
    }

    /// <summary>How far the content must move to sit inside the allowed range.</summary>
    private Vector2 OutOfBounds(Vector2 extra)
    {
        var (view, content) = Bounds();
        content = new Rect(content.X + extra.X, content.Y + extra.Y, content.Width, content.Height);
        var d = Vector2.Zero;
        if (Horizontal)
        {
            if (content.Width <= view.Width) d.X = view.XMin - content.XMin;
            else if (content.XMin > view.XMin) d.X = view.XMin - content.XMin;
            else if (content.XMax < view.XMax) d.X = view.XMax - content.XMax;
        }
        if (Vertical)
        {
            // Content that fits is pinned to the top; taller content is corrected only where a gap
            // shows. A content top at 30 under a viewport top at 50 gives +20.
            if (content.Height <= view.Height) d.Y = view.YMax - content.YMax;
            else if (content.YMax < view.YMax) d.Y = view.YMax - content.YMax;
            else if (content.YMin > view.YMin) d.Y = view.YMin - content.YMin;
        }
        return d;
    }

    private Vector2 ScreenToViewLocal(Vector2 screen) => ViewRect.ScreenToLocal(screen);

    public void OnInitializePotentialDrag(PointerEventData e) => _velocity = Vector2.Zero;

    public void OnBeginDrag(PointerEventData e)
    {
        if (Content == null || e.Button != Input.PointerButton.Left) return;
        _dragging = true;
        _dragStartContent = Content.AnchoredPosition;
        // Taken from the press point, so the distance covered before the drag began counts too.
        // Viewport coordinates stay put while the content moves.
        _dragStartLocal = ScreenToViewLocal(e.PressPosition);
    }

    public void OnDrag(PointerEventData e)
    {
        if (!_dragging || Content == null) return;
        var delta = ScreenToViewLocal(e.Position) - _dragStartLocal;
        // Measured from the start of the drag, not the last event, so clamping and rubber-banding
        // do not add up between events.
        var target = _dragStartContent + new Vector2(Horizontal ? delta.X : 0, Vertical ? delta.Y : 0);
        var before = Content.AnchoredPosition;
        Content.AnchoredPosition = target;
        // OutOfBounds reads the content's live position, so the raw target has to be written
        // first.
        var ob = OutOfBounds(Vector2.Zero);
        if (MovementType == MovementType.Clamped) Content.AnchoredPosition = target + ob;
        else if (MovementType == MovementType.Elastic && ob != Vector2.Zero)
        {
            var view = ViewRect.Rect;
            // Adding ob brings the content back to the edge; Rubber then returns a damped part of
            // the overstretch, which points opposite to ob.
            Content.AnchoredPosition = target + ob + new Vector2(Rubber(-ob.X, view.Width), Rubber(-ob.Y, view.Height));
        }
        // The floor avoids dividing by zero on a frame without elapsed time.
        float dt = MathF.Max(Time.UnscaledDeltaTime, 1e-4f);
        var moved = (Content.AnchoredPosition - before) / dt;
        _velocity = Vector2.Lerp(_velocity, moved, 0.5f);
    }

    /// <summary>
    /// Grows ever more slowly and stays below viewSize: with a view of 100, a pull of 100 shows as
    /// about 35.5. The sign of the pull is kept.
    /// </summary>
    private static float Rubber(float overStretch, float viewSize)
        => (1 - 1 / (MathF.Abs(overStretch) * 0.55f / viewSize + 1)) * viewSize * MathF.Sign(overStretch);

    public void OnEndDrag(PointerEventData e) => _dragging = false;

    public void OnScroll(PointerEventData e)
    {
        if (Content == null) return;
        var d = e.ScrollDelta;
        // Wheel up shows what lies above: the content moves down.
        var move = new Vector2(Horizontal && !Vertical ? d.Y : d.X, Vertical ? -d.Y : 0) * ScrollSensitivity;
        if (!Horizontal) move.X = 0;
        Content.AnchoredPosition += move;
        // The wheel stops hard at the ends even in elastic mode, and clearing the velocity below
        // ends any running glide.
        if (MovementType != MovementType.Unrestricted) Content.AnchoredPosition += OutOfBounds(Vector2.Zero);
        _velocity = Vector2.Zero;
    }

    protected override void LateUpdate()
    {
        if (Content == null) return;
        float dt = Time.UnscaledDeltaTime;
        if (!_dragging)
        {
            var ob = OutOfBounds(Vector2.Zero);
            if (ob != Vector2.Zero && MovementType != MovementType.Unrestricted)
            {
                if (MovementType == MovementType.Clamped || Elasticity <= 0) Content.AnchoredPosition += ob;
                else
                {
                    // Exponential approach, so the pace does not depend on the frame rate. With
                    // Elasticity 0.1 and a 0.016 s frame, k is about 0.27.
                    float k = 1 - MathF.Exp(-dt / (Elasticity * 0.5f));
                    var step = ob * k;
                    // The last half unit is closed at once, since the exponential step alone would
                    // only creep towards the edge.
                    if (ob.Length() < 0.5f) step = ob;
                    Content.AnchoredPosition += step;
                }
                _velocity = Vector2.Zero;
            }
            else if (Inertia && _velocity.LengthSquared() > 1)
            {
                _velocity *= MathF.Pow(DecelerationRate, dt);
                var move = _velocity * dt;
                if (!Horizontal) move.X = 0;
                if (!Vertical) move.Y = 0;
                // An elastic content may glide past the end here; the next frame then takes the
                // spring branch, which clears the velocity.
                Content.AnchoredPosition += move;
                if (MovementType == MovementType.Clamped) Content.AnchoredPosition += OutOfBounds(Vector2.Zero);
            }
            else _velocity = Vector2.Zero;
        }
        var np = NormalizedPosition;
        // Stored before the call, so a listener that moves the content is compared against this
        // value next frame.
        if (np != _lastNotified) { _lastNotified = np; OnValueChanged.Invoke(np); }
    }

    protected override void OnCopied(Component source, CloneMap map) { _velocity = Vector2.Zero; _dragging = false; }
}
