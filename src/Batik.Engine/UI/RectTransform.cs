using System.Numerics;
using Batik.Engine.Core;
using Batik.Engine.Platform;
using Batik.Engine.Rendering;

namespace Batik.Engine.UI;

/// <summary>
/// A UI rectangle placed by anchors in its parent rectangle, like a phone UI. Local coordinates run x right and
/// y up with the origin at the pivot. Size = (anchorMax - anchorMin) * parent size + sizeDelta; the pivot sits at
/// the anchors' reference point plus anchoredPosition. Rotation (about the axis out of the screen) and scale
/// (negative to flip) come from the transform.
/// </summary>
public class RectTransform : Transform
{
    private Vector2 _anchorMin = new(0.5f), _anchorMax = new(0.5f), _pivot = new(0.5f);
    private Vector2 _sizeDelta = new(100, 100), _anchoredPosition;
    private Vector3 _syncedPosition;
    private bool _syncing;

    public Vector2 AnchorMin { get => _anchorMin; set => _anchorMin = value; }
    public Vector2 AnchorMax { get => _anchorMax; set => _anchorMax = value; }
    public Vector2 Pivot { get => _pivot; set => _pivot = value; }
    public Vector2 SizeDelta { get => _sizeDelta; set { _sizeDelta = value; _declaredSize = null; } }

    /// <summary>
    /// The size this rect had before a layout group or fitter first drove it: what it asks a group for when nothing
    /// else (a layout element, a text, a picture) gives a preferred size. Kept so driven sizes do not feed back.
    /// </summary>
    private Vector2? _declaredSize;
    internal Vector2 DeclaredSize => _declaredSize ??= Rect.Size;

    /// <summary>Size change made by the layout pass; keeps the declared size.</summary>
    internal void SetDrivenSizeDelta(Vector2 value) { _ = DeclaredSize; _sizeDelta = value; }
    public Vector2 AnchoredPosition { get => _anchoredPosition; set => _anchoredPosition = value; }

    public Vector2 OffsetMin
    {
        get => _anchoredPosition - _sizeDelta * _pivot;
        set
        {
            var offset = value - OffsetMin;
            _sizeDelta -= offset;
            _anchoredPosition += offset * (Vector2.One - _pivot);
        }
    }

    public Vector2 OffsetMax
    {
        get => _anchoredPosition + _sizeDelta * (Vector2.One - _pivot);
        set
        {
            var offset = value - OffsetMax;
            _sizeDelta += offset;
            _anchoredPosition += offset * _pivot;
        }
    }

    /// <summary>Anchors at both corners of the parent with no offsets: fills the parent.</summary>
    public void Stretch(float inset = 0)
    {
        _anchorMin = Vector2.Zero; _anchorMax = Vector2.One;
        _pivot = new Vector2(0.5f);
        _sizeDelta = new Vector2(-2 * inset);
        _anchoredPosition = Vector2.Zero;
    }

    /// <summary>Sets anchors and pivot to one point of the parent (0..1 each) with a fixed size and position.</summary>
    public void Place(Vector2 anchor, Vector2 size, Vector2 position, Vector2? pivot = null)
    {
        _anchorMin = _anchorMax = anchor;
        _pivot = pivot ?? anchor;
        _sizeDelta = size;
        _anchoredPosition = position;
    }

    /// <summary>Changes the size along one axis (0 = x, 1 = y) keeping the anchors.</summary>
    public void SetSizeWithCurrentAnchors(int axis, float size)
    {
        var parent = ParentSize();
        var d = _sizeDelta;
        if (axis == 0) d.X = size - parent.X * (_anchorMax.X - _anchorMin.X);
        else d.Y = size - parent.Y * (_anchorMax.Y - _anchorMin.Y);
        SetDrivenSizeDelta(d);
    }

    /// <summary>The rectangle in local coordinates (x right, y up, origin at the pivot).</summary>
    public Rect Rect
    {
        get
        {
            var size = ComputeSize(ParentSize());
            return new Rect(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);
        }
    }

    public Vector2 Size => Rect.Size;

    internal Vector2 ComputeSize(Vector2 parentSize)
    {
        var canvas = RootCanvasHere();
        if (canvas != null) return canvas.RootSize;
        return (_anchorMax - _anchorMin) * parentSize + _sizeDelta;
    }

    /// <summary>The pivot's position in the parent's local coordinates.</summary>
    internal Vector2 PivotPosition(Rect parentRect)
    {
        if (RootCanvasHere() != null) return Vector2.Zero;
        var aMin = parentRect.Min + parentRect.Size * _anchorMin;
        var aMax = parentRect.Min + parentRect.Size * _anchorMax;
        return aMin + (aMax - aMin) * _pivot + _anchoredPosition;
    }

    internal Rect ParentRect()
    {
        if (Parent is RectTransform p) return p.Rect;
        var s = new Vector2(Screen.Width, Screen.Height);
        return new Rect(-s.X / 2, -s.Y / 2, s.X, s.Y);
    }

    private Vector2 ParentSize() => ParentRect().Size;

    /// <summary>The canvas this rect is the root of (a screen-space canvas sizes its own root).</summary>
    internal Canvas? RootCanvasHere()
    {
        foreach (var c in GameObject.ComponentList)
            if (c is Canvas canvas && !c.Destroyed && canvas.IsRoot && canvas.RenderMode == CanvasRenderMode.ScreenSpaceOverlay)
                return canvas;
        return null;
    }

    /// <summary>The 2D part of the local pose: scale, rotation (projected on the screen plane), then the pivot position.</summary>
    internal Matrix3x2 LocalMatrix(Rect parentRect)
    {
        var s = LocalScale;
        var r = Matrix4x4.CreateFromQuaternion(LocalRotation);
        var p = PivotPosition(parentRect);
        var rot = new Matrix3x2(r.M11, r.M12, r.M21, r.M22, 0, 0);
        return Matrix3x2.CreateScale(s.X, s.Y) * rot * Matrix3x2.CreateTranslation(p);
    }

    /// <summary>Maps this rect's local coordinates (y up) to screen pixels (origin top left).</summary>
    public Matrix3x2 LocalToScreen
    {
        get
        {
            var canvas = GameObject.GetComponentInParent<Canvas>()?.RootCanvas;
            var chain = new List<RectTransform>();
            for (Transform? t = this; t is RectTransform rt; t = t.Parent)
            {
                chain.Add(rt);
                if (canvas != null && rt.GameObject == canvas.GameObject) break;
            }
            chain.Reverse();
            var m = canvas != null ? canvas.RootMatrix(null) : Matrix3x2.Identity;
            for (int i = 0; i < chain.Count; i++)
            {
                var rt = chain[i];
                if (i == 0 && canvas != null && rt.GameObject == canvas.GameObject) continue;
                m = rt.LocalMatrix(rt.ParentRect()) * m;
            }
            return m;
        }
    }

    /// <summary>The four corners on the screen (bottom left, top left, top right, bottom right), in pixels from the top left.</summary>
    public Vector2[] GetScreenCorners()
    {
        var m = LocalToScreen;
        var r = Rect;
        return new[]
        {
            Vector2.Transform(new Vector2(r.XMin, r.YMin), m), Vector2.Transform(new Vector2(r.XMin, r.YMax), m),
            Vector2.Transform(new Vector2(r.XMax, r.YMax), m), Vector2.Transform(new Vector2(r.XMax, r.YMin), m),
        };
    }

    /// <summary>Bounding box on the screen in pixels from the top left.</summary>
    public Rect ScreenRect
    {
        get
        {
            var c = GetScreenCorners();
            var min = Vector2.Min(Vector2.Min(c[0], c[1]), Vector2.Min(c[2], c[3]));
            var max = Vector2.Max(Vector2.Max(c[0], c[1]), Vector2.Max(c[2], c[3]));
            return Rect.FromMinMax(min, max);
        }
    }

    /// <summary>Screen point (pixels from the top left) to this rect's local coordinates.</summary>
    public Vector2 ScreenToLocal(Vector2 screen)
        => Matrix3x2.Invert(LocalToScreen, out var inv) ? Vector2.Transform(screen, inv) : Vector2.Zero;

    /// <summary>Keeps the transform's position in step with the layout, so world positions of UI objects are right.</summary>
    internal void SyncPosition(Vector2 pivotPosition)
    {
        var p = new Vector3(pivotPosition, LocalPosition.Z);
        if (p == LocalPosition) { _syncedPosition = p; return; }
        _syncing = true;
        try { LocalPosition = p; }
        finally { _syncing = false; }
        _syncedPosition = p;
    }

    protected override void OnTransformChanged()
    {
        if (_syncing) return;
        var now = LocalPosition;
        if (now != _syncedPosition)
        {
            // Someone moved the transform itself: carry the move into the anchored position.
            var d = now - _syncedPosition;
            _anchoredPosition += new Vector2(d.X, d.Y);
            _syncedPosition = now;
        }
    }
}
