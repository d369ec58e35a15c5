using System.Numerics;
using Batik.Engine;
using Batik.Engine.Core;
using Batik.Vision.Tracking;
using EngineCamera = Batik.Engine.Rendering.Camera;

namespace Batik.Vision.Engine;

/// <summary>
/// Turns the session tracker's reports into scene nodes (<see cref="ARTrackedImage"/>) placed in the world as
/// seen from the AR camera, and raises <see cref="trackedImagesChanged"/> once per frame with what changed.
/// Frames are tracked only while the manager is enabled and has a reference library.
/// Nodes of removed pictures are destroyed after the report.
/// </summary>
public sealed class ARTrackedImageManager : Component
{
    private readonly Dictionary<string, ARTrackedImage> _nodes = new(StringComparer.Ordinal);
    private ImageTracker? _subscribed;
    private ReferenceImageLibrary? _library;

    /// <summary>The session whose tracker is read; the scene's live session when not set.</summary>
    public ARSession? session;

    /// <summary>The camera the tracker's poses are relative to; the main camera when not set.</summary>
    public EngineCamera? arCamera;

    /// <summary>Where tracked nodes are created; the scene root when not set.</summary>
    public Transform? trackablesParent;

    /// <summary>Pixel formats an add-image job accepts (pictures are always handed over as RGBA).</summary>
    public static readonly IReadOnlyList<string> SupportedTextureFormats = ["RGBA32", "RGB24", "R8"];

    /// <summary>Raised once per frame with the nodes added, updated and removed.</summary>
    public event Action<ARTrackedImagesChangedEventArgs>? trackedImagesChanged;

    public IReadOnlyDictionary<string, ARTrackedImage> Trackables => _nodes;

    /// <summary>The pictures looked for; assigning hands them to the tracker.</summary>
    public ReferenceImageLibrary? referenceLibrary
    {
        get => _library;
        set
        {
            _library = value;
            if (Session?.Tracker is { } tracker) tracker.ReferenceLibrary = value;
        }
    }

    private ARSession? Session => session is { IsAlive: true } ? session : ARSession.Instance;

    /// <summary>A new empty library that add-image jobs can extend.</summary>
    public ReferenceImageLibrary CreateRuntimeLibrary() => ImageTracker.CreateRuntimeLibrary();

    protected override void OnEnable() => Hook();

    protected override void Update() => Hook();

    protected override void OnDisable()
    {
        if (_subscribed != null)
        {
            _subscribed.TrackedImagesChanged -= OnChanges;
            _subscribed.Enabled = false;
        }
        _subscribed = null;
    }

    protected override void OnDestroy()
    {
        OnDisable();
        _library?.Dispose();
        _library = null;
    }

    // The session may open its tracker after this component was enabled.
    private void Hook()
    {
        var tracker = Session?.Tracker;
        if (tracker == null || tracker == _subscribed) return;
        if (_subscribed != null) _subscribed.TrackedImagesChanged -= OnChanges;
        _subscribed = tracker;
        tracker.ReferenceLibrary = _library;
        tracker.Enabled = true;
        tracker.TrackedImagesChanged += OnChanges;
    }

    private void OnChanges(TrackedImagesChanges changes)
    {
        if (!IsActiveAndEnabled) return;
        var added = new List<ARTrackedImage>();
        var updated = new List<ARTrackedImage>();
        var removed = new List<ARTrackedImage>();
        foreach (var t in changes.Added) added.Add(Apply(t));
        foreach (var t in changes.Updated) updated.Add(Apply(t));
        foreach (var t in changes.Removed)
        {
            if (!_nodes.Remove(t.ReferenceImageName, out var node)) continue;
            node.TrackingState = TrackingState.None;
            node.Snapshot = t;
            removed.Add(node);
        }
        try
        {
            trackedImagesChanged?.Invoke(new ARTrackedImagesChangedEventArgs(added, updated, removed));
        }
        catch (Exception e)
        {
            Log.Exception("[ARTrackedImageManager]", e);
        }
        foreach (var node in removed) GameObject.Destroy(node.GameObject);
    }

    private ARTrackedImage Apply(TrackedImage t)
    {
        if (!_nodes.TryGetValue(t.ReferenceImageName, out var node) || !node.IsAlive)
        {
            var go = GameObject.Create("ARTrackedImage_" + t.ReferenceImageName, trackablesParent);
            node = go.AddComponent<ARTrackedImage>();
            node.ReferenceImageName = t.ReferenceImageName;
            _nodes[t.ReferenceImageName] = node;
        }
        node.TrackingState = t.TrackingState;
        node.Size = t.Size;
        node.Snapshot = t;
        PlaceInWorld(node.Transform, t.Pose);
        return node;
    }

    private void PlaceInWorld(Transform node, TrackedPose pose)
    {
        var cam = arCamera is { IsAlive: true } ? arCamera : EngineCamera.Main;
        var camRotation = cam?.Transform.Rotation ?? Quaternion.Identity;
        var camPosition = cam?.Transform.Position ?? Vector3.Zero;
        node.Position = camPosition + Vector3.Transform(pose.Position, camRotation);
        node.Rotation = Quaternion.Normalize(camRotation * pose.Rotation);
    }
}
