using System.Numerics;
using Batik.Engine.Imaging;
using Batik.Engine.Rendering;

namespace Batik.App.Customization.Canvas;

/// <summary>
/// The layers of the composition canvas and every change made to them: add, select, move, scale, turn, flip,
/// delete, each kept inside the canvas, with undo and redo of whole steps. Plain data: the screen shows it, the
/// exports render it off-screen, tests drive it directly.
/// </summary>
public sealed class CanvasComposition
{
    public const int HistoryLimit = 50;

    private readonly List<CanvasLayer> _created = new();
    private readonly List<CanvasLayer> _drawOrder = new();
    private readonly List<CompositionSnapshot> _undo = new(), _redo = new();
    private CompositionSnapshot? _gestureStart;

    /// <summary>Size of the picture area in canvas units; the origin is its centre.</summary>
    public Vector2 CanvasSize { get; set; } = new(600, 600);
    public float MinimumScale { get; set; } = 0.2f;
    public float MaximumScale { get; set; } = 5f;

    /// <summary>Layers in order of creation (the tray's order).</summary>
    public IReadOnlyList<CanvasLayer> Layers => _created;
    /// <summary>Layers bottom to top, as drawn.</summary>
    public IReadOnlyList<CanvasLayer> DrawOrder => _drawOrder;
    public CanvasLayer? Selected { get; private set; }

    /// <summary>Raised when a layer leaves the canvas (deleted, or its addition undone).</summary>
    public event Action<CanvasLayer>? LayerRemoved;
    /// <summary>Raised when an undo or redo brings a removed layer back.</summary>
    public event Action<CanvasLayer>? LayerRestored;
    /// <summary>Raised after every change of layers, poses or selection.</summary>
    public event Action? Changed;

    public Rect Bounds => new(-CanvasSize.X / 2, -CanvasSize.Y / 2, CanvasSize.X, CanvasSize.Y);

    public bool CanUndo => _undo.Count > 0;
    public bool CanRedo => _redo.Count > 0;

    public CanvasLayer Add(Picture texture, string? elementId, string? instanceId)
    {
        Record();
        var layer = new CanvasLayer(texture, elementId, instanceId, LayerGeometry.InitialSize(texture.Width, texture.Height, CanvasSize),
            LayerGeometry.StaggeredStartPosition(_created.Count));
        _created.Add(layer);
        _drawOrder.Add(layer);
        Select(layer);
        return layer;
    }

    /// <summary>Selects a layer (none deselects) and brings it to the front; not an undo step of its own.</summary>
    public void Select(CanvasLayer? layer)
    {
        if (ReferenceEquals(layer, Selected)) return;
        if (layer != null && !_created.Contains(layer)) return;
        Selected = layer;
        if (layer != null) { _drawOrder.Remove(layer); _drawOrder.Add(layer); }
        Changed?.Invoke();
    }

    public void Delete(CanvasLayer? layer)
    {
        if (layer == null || !_created.Contains(layer)) return;
        Record();
        _created.Remove(layer);
        _drawOrder.Remove(layer);
        if (ReferenceEquals(Selected, layer)) Selected = null;
        LayerRemoved?.Invoke(layer);
        Changed?.Invoke();
    }

    public void MoveTo(CanvasLayer layer, Vector2 position) => Change(layer, p => p with { Position = position });

    public void SetScale(CanvasLayer layer, float value) => Change(layer, p =>
    {
        float max = LayerGeometry.MaximumScaleInside(layer.Size, p.Rotation, CanvasSize, MaximumScale);
        return p with { Scale = Math.Clamp(value, MathF.Min(MinimumScale, max), max) };
    });

    public void MultiplyScale(CanvasLayer layer, float factor) => SetScale(layer, layer.Scale * factor);

    public void RotateBy(CanvasLayer layer, float degrees) => Change(layer, p =>
    {
        var turned = p with { Rotation = LayerGeometry.NormalizeAngle(p.Rotation + degrees) };
        float max = LayerGeometry.MaximumScaleInside(layer.Size, turned.Rotation, CanvasSize, MaximumScale);
        return max < turned.Scale ? turned with { Scale = max } : turned;
    });

    public void FlipHorizontal(CanvasLayer layer) => Change(layer, p => p with { FlippedHorizontal = !p.FlippedHorizontal }, clamp: false);
    public void FlipVertical(CanvasLayer layer) => Change(layer, p => p with { FlippedVertical = !p.FlippedVertical }, clamp: false);

    /// <summary>Each cut-out layer's pose and place in the drawing order, by its instance id.</summary>
    public IEnumerable<KeyValuePair<string, LayerPlacement>> Placements()
        => _drawOrder.Select((layer, order) => (layer, order)).Where(p => p.layer.InstanceId.Length > 0)
            .Select(p => KeyValuePair.Create(p.layer.InstanceId, new LayerPlacement(p.layer.Pose, p.order)));

    /// <summary>
    /// Puts these layers, where a placement was kept for them, back at its pose and order (the other layers by
    /// theirs, those without one on top), with nothing selected. The earlier history described the layers before they were put back, so it goes.
    /// </summary>
    public void RestorePlacements(IEnumerable<CanvasLayer> layers, IReadOnlyDictionary<string, LayerPlacement> kept)
    {
        var restored = layers.Where(l => _created.Contains(l) && kept.ContainsKey(l.InstanceId)).ToList();
        if (restored.Count == 0) return;
        foreach (var layer in restored) layer.Pose = kept[layer.InstanceId].Pose;
        var order = _drawOrder.OrderBy(l => kept.TryGetValue(l.InstanceId, out var p) ? p.Order : int.MaxValue).ToList();
        _drawOrder.Clear(); _drawOrder.AddRange(order);
        Selected = null;
        _gestureStart = null;
        _undo.Clear(); _redo.Clear();
        Changed?.Invoke();
    }

    /// <summary>The topmost layer with a visible pixel under a canvas point; transparent parts let the press through.</summary>
    public CanvasLayer? HitTest(Vector2 canvasPoint)
    {
        for (int i = _drawOrder.Count - 1; i >= 0; i--)
            if (_drawOrder[i].HitTest(canvasPoint)) return _drawOrder[i];
        return null;
    }

    /// <summary>
    /// Starts a continuous change (a drag, a pinch, a handle): the moves until <see cref="EndGesture"/> are one
    /// undo step, and none at all when nothing moved.
    /// </summary>
    public void BeginGesture()
    {
        _gestureStart ??= Snapshot();
    }

    public void EndGesture()
    {
        if (_gestureStart == null) return;
        var start = _gestureStart;
        _gestureStart = null;
        if (!SameAs(start, Snapshot())) Push(_undo, start, clearRedo: true);
    }

    public bool Undo() => Step(_undo, _redo);
    public bool Redo() => Step(_redo, _undo);

    private void Change(CanvasLayer layer, Func<LayerPose, LayerPose> change, bool clamp = true)
    {
        if (!_created.Contains(layer)) return;
        var before = layer.Pose;
        var after = change(before);
        if (clamp) after = after with { Position = LayerGeometry.ClampInside(layer.Size, after, Bounds) };
        if (after == before) return;
        Record();
        layer.Pose = after;
        Changed?.Invoke();
    }

    /// <summary>Remembers the state before a change, unless a gesture already did.</summary>
    private void Record()
    {
        if (_gestureStart == null) Push(_undo, Snapshot(), clearRedo: true);
    }

    private void Push(List<CompositionSnapshot> stack, CompositionSnapshot s, bool clearRedo)
    {
        stack.Add(s);
        if (stack.Count > HistoryLimit) stack.RemoveAt(0);
        if (clearRedo) _redo.Clear();
    }

    private bool Step(List<CompositionSnapshot> from, List<CompositionSnapshot> to)
    {
        EndGesture();
        if (from.Count == 0) return false;
        var target = from[^1];
        from.RemoveAt(from.Count - 1);
        to.Add(Snapshot());
        Restore(target);
        return true;
    }

    private CompositionSnapshot Snapshot()
        => new(_created.ToArray(), _drawOrder.ToArray(), _drawOrder.Select(l => l.Pose).ToArray(), Selected);

    private void Restore(CompositionSnapshot s)
    {
        var gone = _created.Except(s.Created).ToList();
        var back = s.Created.Except(_created).ToList();
        _created.Clear(); _created.AddRange(s.Created);
        _drawOrder.Clear(); _drawOrder.AddRange(s.DrawOrder);
        for (int i = 0; i < s.DrawOrder.Length; i++) s.DrawOrder[i].Pose = s.Poses[i];
        Selected = s.Selected;
        foreach (var l in gone) LayerRemoved?.Invoke(l);
        foreach (var l in back) LayerRestored?.Invoke(l);
        Changed?.Invoke();
    }

    private static bool SameAs(CompositionSnapshot a, CompositionSnapshot b)
        => a.Created.SequenceEqual(b.Created) && a.DrawOrder.SequenceEqual(b.DrawOrder) && a.Poses.SequenceEqual(b.Poses) && ReferenceEquals(a.Selected, b.Selected);
}
