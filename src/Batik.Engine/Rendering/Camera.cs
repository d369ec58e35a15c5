using System.Numerics;
using Batik.Engine.Core;
using Batik.Engine.Imaging;
using Batik.Engine.Platform;
using Batik.Engine.UI;

namespace Batik.Engine.Rendering;

/// <summary>
/// A perspective (or orthographic) view of the world looking along its local -z. Draws the renderers and
/// world-space canvases whose object layer is in <see cref="CullingMask"/>, far to near, after its background.
/// With a <see cref="TargetTexture"/> it renders off-screen; else it draws on the screen by <see cref="Depth"/>.
/// Screen points are pixels from the top left; z is the distance in front of the camera.
/// </summary>
public sealed class Camera : Component
{
    internal static readonly List<Camera> Live = new();

    public float FieldOfView { get; set; } = 60f;
    public float NearClipPlane { get; set; } = 0.05f;
    public float FarClipPlane { get; set; } = 1000f;
    public bool Orthographic { get; set; }
    /// <summary>Half the view height in world units when orthographic.</summary>
    public float OrthographicSize { get; set; } = 5f;
    public CameraClearFlags ClearFlags { get; set; } = CameraClearFlags.SolidColor;
    public Color32 BackgroundColor { get; set; } = new(20, 24, 36);
    public int CullingMask { get; set; } = -1;
    public float Depth { get; set; }
    public RenderTexture? TargetTexture { get; set; }
    /// <summary>Draws after the screen-space canvases instead of before them.</summary>
    public bool DrawOverUI { get; set; }

    /// <summary>The enabled screen camera with the lowest depth whose object is named "Main Camera", else the first.</summary>
    public static Camera? Main
    {
        get
        {
            Camera? best = null;
            foreach (var c in Live)
                if (c.IsActiveAndEnabled && c.TargetTexture == null && (best == null || c.Name == "Main Camera" && best.Name != "Main Camera")) best = c;
            return best;
        }
    }

    public static IReadOnlyList<Camera> AllCameras => Live;

    /// <summary>
    /// On the screen, look through the phone stage (when a canvas shows one) rather than the whole window, so the
    /// camera's picture has the phone's proportions and lines up with the stage's UI.
    /// </summary>
    public bool FitToStage { get; set; } = true;

    /// <summary>The part of its target the camera draws into, in pixels from the top left.</summary>
    public Rect PixelRect => ViewportFor(TargetTexture?.Width ?? Screen.Width, TargetTexture?.Height ?? Screen.Height);
    public int PixelWidth => (int)MathF.Round(PixelRect.Width);
    public int PixelHeight => (int)MathF.Round(PixelRect.Height);
    public float Aspect => PixelRect.Width / PixelRect.Height;

    internal Rect ViewportFor(int width, int height)
    {
        if (TargetTexture == null && FitToStage && CanvasScaler.StageRect(width, height) is { } stage) return stage;
        return new Rect(0, 0, width, height);
    }

    /// <summary>The viewport of the draw list being built (renderers project into it).</summary>
    internal Rect BuildViewport { get; private set; } = new(0, 0, 1, 1);

    /// <summary>Sets the vertical field of view from a camera source's focal length in pixels and its image height.</summary>
    public void SetIntrinsics(float focalLengthPixels, float imageHeightPixels)
        => FieldOfView = 2f * MathF.Atan(imageHeightPixels / 2f / focalLengthPixels) * 180f / MathF.PI;

    public Matrix4x4 WorldToCameraMatrix
    {
        get
        {
            var pose = Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(Transform.Position);
            return Matrix4x4.Invert(pose, out var inv) ? inv : Matrix4x4.Identity;
        }
    }

    public Matrix4x4 ProjectionMatrix(Rect viewport)
    {
        float aspect = viewport.Width / viewport.Height;
        if (Orthographic)
            return Matrix4x4.CreateOrthographic(OrthographicSize * 2 * aspect, OrthographicSize * 2, NearClipPlane, FarClipPlane);
        return Matrix4x4.CreatePerspectiveFieldOfView(Math.Clamp(FieldOfView, 0.1f, 179f) * MathF.PI / 180f, aspect, NearClipPlane, FarClipPlane);
    }

    /// <summary>World point to target pixels (x right, y down) and distance in front of the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var vp = PixelRect;
        return Project(world, WorldToCameraMatrix, ProjectionMatrix(vp), vp);
    }

    internal static Vector3 Project(Vector3 world, in Matrix4x4 view, in Matrix4x4 proj, Rect vp)
    {
        var v = Vector3.Transform(world, view);
        var clip = Vector4.Transform(new Vector4(v, 1), proj);
        float w = MathF.Abs(clip.W) < 1e-8f ? 1e-8f : clip.W;
        return new Vector3(vp.X + (clip.X / w + 1) / 2 * vp.Width, vp.Y + (1 - clip.Y / w) / 2 * vp.Height, -v.Z);
    }

    /// <summary>Screen pixels (from the top left) plus a distance in front of the camera, to a world point.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var ray = ScreenPointToRay(new Vector2(screen.X, screen.Y));
        var forward = Transform.Forward;
        float along = Vector3.Dot(ray.Direction, forward);
        return ray.Origin + ray.Direction * (screen.Z / (Orthographic ? 1 : along));
    }

    /// <summary>The ray from the camera through a screen point (pixels from the top left).</summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        var vp = PixelRect;
        float nx = (screen.X - vp.X) / vp.Width * 2 - 1, ny = 1 - (screen.Y - vp.Y) / vp.Height * 2;
        var rot = Transform.Rotation;
        if (Orthographic)
        {
            var offset = new Vector3(nx * OrthographicSize * Aspect, ny * OrthographicSize, 0);
            return new Ray(Transform.Position + Vector3.Transform(offset, rot), Transform.Forward);
        }
        float t = MathF.Tan(FieldOfView * MathF.PI / 360f);
        var dir = new Vector3(nx * t * Aspect, ny * t, -1);
        return new Ray(Transform.Position, Vector3.Normalize(Vector3.Transform(dir, rot)));
    }

    /// <summary>
    /// Affine approximation, at the plane's origin, of how a plane frame (x right, y up, in the given world matrix)
    /// lands on the target: plane-local coordinates to target pixels.
    /// </summary>
    internal Matrix3x2 PlaneToScreen(in Matrix4x4 planeToWorld, Rect vp)
    {
        var view = WorldToCameraMatrix; var proj = ProjectionMatrix(vp);
        var o = Project(Vector3.Transform(Vector3.Zero, planeToWorld), view, proj, vp);
        var x = Project(Vector3.Transform(Vector3.UnitX, planeToWorld), view, proj, vp);
        var y = Project(Vector3.Transform(Vector3.UnitY, planeToWorld), view, proj, vp);
        if (o.Z <= NearClipPlane) return new Matrix3x2(0, 0, 0, 0, -1e6f, -1e6f);
        return new Matrix3x2(x.X - o.X, x.Y - o.Y, y.X - o.X, y.Y - o.Y, o.X, o.Y);
    }

    /// <summary>Whether this camera draws objects on a layer.</summary>
    public bool Sees(int layer) => (CullingMask & (1 << Math.Clamp(layer, 0, 31))) != 0;

    /// <summary>Builds this camera's picture of the world into a list the size of its target.</summary>
    public void BuildDrawList(DrawList list, bool clear = true)
    {
        int w = list.Width, h = list.Height;
        var vp = ViewportFor(w, h);
        BuildViewport = vp;
        bool partial = vp.X > 0.5f || vp.Y > 0.5f || vp.Width < w - 0.5f || vp.Height < h - 0.5f;
        if (partial) list.PushClip(vp);
        if (clear && ClearFlags == CameraClearFlags.SolidColor) list.Clear(BackgroundColor, vp);
        var bg = GetComponent<CameraBackground>();
        if (bg is { Enabled: true }) bg.Emit(list, vp);

        var items = new List<(int Order, float Depth, Action Emit)>();
        var view = WorldToCameraMatrix;
        foreach (var r in Renderer.Live)
        {
            if (!r.IsActiveAndEnabled || !Sees(r.GameObject.Layer)) continue;
            var p = Vector3.Transform(r.SortPoint, view);
            var renderer = r;
            items.Add((r.SortingOrder, -p.Z, () => renderer.Emit(this, list)));
        }
        foreach (var c in Canvas.WorldRoots())
        {
            if (!Sees(c.GameObject.Layer) || (c.WorldCamera != null && c.WorldCamera != this)) continue;
            var p = Vector3.Transform(c.Transform.Position, view);
            var canvas = c;
            items.Add((c.SortOrder, -p.Z, () => UiTraversal.Walk(canvas, canvas.RootMatrix(this, w, h), new Rect(0, 0, w, h), list, null)));
        }
        items.Sort((a, b) => a.Order != b.Order ? a.Order.CompareTo(b.Order) : b.Depth.CompareTo(a.Depth));
        foreach (var item in items) item.Emit();
        if (partial) list.PopClip();
    }

    /// <summary>Renders now into the target texture (if any); the capture path for read-back.</summary>
    public void Render()
    {
        if (TargetTexture == null) return;
        EventSystem.RunLayout();
        var list = new DrawList();
        list.Reset(TargetTexture.Width, TargetTexture.Height);
        BuildDrawList(list);
        TargetTexture.Render(list);
    }

    protected override void Awake() => UiSystem.EnsureInstalled();
    protected override void OnEnable() { if (!Live.Contains(this)) Live.Add(this); }
    protected override void OnDisable() => Live.Remove(this);
    protected override void OnDestroy() => Live.Remove(this);

    internal static void ResetAll() { Live.Clear(); Renderer.Live.Clear(); }
}
