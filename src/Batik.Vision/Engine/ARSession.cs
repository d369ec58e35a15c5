using Batik.Engine;
using Batik.Engine.Core;
using Batik.Vision.Camera;
using Batik.Vision.Tracking;

namespace Batik.Vision.Engine;

/// <summary>
/// The AR session of a scene: opens the camera source named by <see cref="cameraSettings"/> (or the one handed
/// in through <see cref="UseSource"/>), runs the image tracker on it and steps both once per frame, before other
/// components' Update (it sits early in the scene), so tracked-image reports reach listeners in the same frame.
/// </summary>
public sealed class ARSession : Component
{
    private static ARSession? _instance;
    private ICameraSource? _preset;
    private bool _started;

    public CameraSourceSettings cameraSettings = new();
    public TrackerSettings? trackerSettings;

    /// <summary>The live session of the scene, or null.</summary>
    public static ARSession? Instance => _instance is { IsAlive: true } ? _instance : null;

    /// <summary>Session state of the live session; None without one.</summary>
    public static ArSessionState State => Instance?.Tracker?.SessionState ?? ArSessionState.None;

    /// <summary>The open camera, or null when none could be created.</summary>
    public ICameraSource? Source { get; private set; }

    public ImageTracker? Tracker { get; private set; }

    /// <summary>The simulated camera when that is the source.</summary>
    public SimulatedCameraSource? SimulatedCamera => Source as SimulatedCameraSource;

    /// <summary>Raised after the session has opened its camera (on the main thread).</summary>
    public event Action<ARSession>? SessionStarted;

    /// <summary>Uses an already built source instead of the settings (tests, demos); the session owns it afterwards.</summary>
    public void UseSource(ICameraSource source) => _preset = source;

    protected override void Awake()
    {
        if (Instance == null) _instance = this;
    }

    protected override void Start() => EnsureStarted();

    /// <summary>Opens the camera and the tracker now if Start has not yet done it.</summary>
    public void EnsureStarted()
    {
        if (_started) return;
        _started = true;
        _instance = this;
        Tracker = new ImageTracker(trackerSettings ?? new TrackerSettings { HorizontalFieldOfViewDegrees = cameraSettings.HorizontalFieldOfViewDegrees });
        try
        {
            Source = _preset ?? CameraSourceFactory.Create(cameraSettings);
            Source.Start();
            Log.Info($"[ARSession] Camera: {Source.Name}");
        }
        catch (Exception e)
        {
            // A device that cannot even be created leaves the session unsupported rather than throwing into the scene.
            Log.Warning("[ARSession] No camera could be opened: " + e.Message);
            Source?.Dispose();
            Source = null;
        }
        Tracker.Source = Source;
        SessionStarted?.Invoke(this);
    }

    protected override void Update()
    {
        if (!_started) return;
        Source?.Update();
        Tracker?.Update();
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (Tracker != null) Tracker.Enabled = !paused;
    }

    protected override void OnDestroy()
    {
        if (_instance == this) _instance = null;
        Tracker?.Dispose();
        Source?.Dispose();
        if (!_started) _preset?.Dispose();
        Tracker = null;
        Source = null;
    }
}
