using System.Numerics;
using Batik.Engine.Core;
using Batik.Engine.Platform;
using Batik.Engine.Rendering;

namespace Batik.Engine.UI;

/// <summary>
/// The root of a UI tree. Screen-space canvases cover the window (sized by a <see cref="CanvasScaler"/> on the
/// same object) and draw in sort order above the cameras; world-space ones are drawn by cameras.
/// A canvas nested in another is only a grouping unless it overrides sorting.
/// </summary>
public sealed class Canvas : Component
{
    internal static readonly List<Canvas> Live = new();
    private static long _nextOrder;
    internal long CreationOrder;

    public CanvasRenderMode RenderMode { get; set; } = CanvasRenderMode.ScreenSpaceOverlay;
    public int SortOrder { get; set; }
    /// <summary>A nested canvas with this set draws as its own root, in its own sort order.</summary>
    public bool OverrideSorting { get; set; }
    /// <summary>A world-space canvas is drawn only by this camera when set.</summary>
    public Rendering.Camera? WorldCamera { get; set; }

    public RectTransform RectTransform => (RectTransform)Transform;

    /// <summary>True for a canvas that has no canvas above it (or overrides sorting).</summary>
    public bool IsRoot => OverrideSorting || Transform.Parent == null || Transform.Parent.GameObject.GetComponentInParent<Canvas>() is not { } parent || !parent.Enabled;

    public Canvas RootCanvas
    {
        get
        {
            var root = this;
            for (var t = Transform.Parent; t != null; t = t.Parent)
            {
                var c = t.GameObject.GetComponent<Canvas>();
                if (c != null && c.Enabled) root = c;
            }
            return root;
        }
    }

    /// <summary>Canvas units to screen pixels.</summary>
    public float ScaleFactor => GetComponent<CanvasScaler>() is { Enabled: true } s ? s.ComputeScale(Screen.Width, Screen.Height) : 1f;

    /// <summary>The root rectangle's size in canvas units.</summary>
    public Vector2 RootSize
    {
        get
        {
            if (RenderMode == CanvasRenderMode.WorldSpace || !IsRoot) return RectTransform.SizeDelta;
            var scaler = GetComponent<CanvasScaler>();
            if (scaler is { Enabled: true }) return scaler.ComputeRootSize(Screen.Width, Screen.Height);
            return new Vector2(Screen.Width, Screen.Height);
        }
    }

    /// <summary>Root-local coordinates (y up, origin at the root's pivot) to target pixels (y down).</summary>
    internal Matrix3x2 RootMatrix(Rendering.Camera? camera, int targetWidth = 0, int targetHeight = 0)
    {
        if (RenderMode == CanvasRenderMode.WorldSpace)
        {
            var cam = camera ?? WorldCamera ?? Rendering.Camera.Main;
            if (cam == null) return Matrix3x2.Identity;
            return cam.PlaneToScreen(Transform.LocalToWorld, cam.ViewportFor(targetWidth > 0 ? targetWidth : Screen.Width, targetHeight > 0 ? targetHeight : Screen.Height));
        }
        float s = ScaleFactor;
        return Matrix3x2.CreateScale(s, -s) * Matrix3x2.CreateTranslation(Screen.Width / 2f, Screen.Height / 2f);
    }

    /// <summary>Places the root transform like the screen: position at the screen centre (y up), scale = scale factor.</summary>
    internal void SyncRootTransform()
    {
        if (RenderMode != CanvasRenderMode.ScreenSpaceOverlay || !IsRoot || Transform.Parent != null) return;
        float s = ScaleFactor;
        var pos = new Vector3(Screen.Width / 2f, Screen.Height / 2f, 0);
        if (RectTransform.LocalPosition != pos) RectTransform.SyncPosition(new Vector2(pos.X, pos.Y));
        var scale = new Vector3(s, s, 1);
        if (RectTransform.LocalScale != scale) RectTransform.LocalScale = scale;
    }

    protected override void Awake()
    {
        if (!(Transform is Batik.Engine.UI.RectTransform)) Log.Error($"[Canvas] '{Name}' needs a RectTransform; create it with UiFactory or new GameObject(name, new RectTransform())");
        CreationOrder = _nextOrder++;
        UiSystem.EnsureInstalled();
    }

    protected override void OnEnable() { if (!Live.Contains(this)) Live.Add(this); }
    protected override void OnDisable() => Live.Remove(this);
    protected override void OnDestroy() => Live.Remove(this);

    /// <summary>Enabled root overlay canvases, lowest sort order first.</summary>
    internal static List<Canvas> OverlayRoots()
    {
        var list = new List<Canvas>();
        foreach (var c in Live)
            if (c.IsAlive && c.IsActiveAndEnabled && c.RenderMode == CanvasRenderMode.ScreenSpaceOverlay && c.IsRoot && c.Transform is RectTransform) list.Add(c);
        list.Sort((a, b) => a.SortOrder != b.SortOrder ? a.SortOrder.CompareTo(b.SortOrder) : a.CreationOrder.CompareTo(b.CreationOrder));
        return list;
    }

    internal static List<Canvas> WorldRoots()
    {
        var list = new List<Canvas>();
        foreach (var c in Live)
            if (c.IsAlive && c.IsActiveAndEnabled && c.RenderMode == CanvasRenderMode.WorldSpace && c.IsRoot && c.Transform is RectTransform) list.Add(c);
        list.Sort((a, b) => a.SortOrder != b.SortOrder ? a.SortOrder.CompareTo(b.SortOrder) : a.CreationOrder.CompareTo(b.CreationOrder));
        return list;
    }

    internal static void ResetAll() { Live.Clear(); }
}
