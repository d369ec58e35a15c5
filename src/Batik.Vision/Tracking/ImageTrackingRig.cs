using Batik.Engine;
using Batik.Engine.Imaging;
using Batik.Vision.Camera;

namespace Batik.Vision.Tracking;

/// <summary>
/// A camera, a tracker and a run-time library wired together, for a scene that wants AR image tracking
/// without assembling the parts: create it, add markers, call <see cref="Update"/> once per frame on the main
/// thread, read <see cref="Tracker"/>'s changes, and show <see cref="DrawOverlay"/> or the raw camera frame.
/// </summary>
public sealed class ImageTrackingRig : IDisposable
{
    public ImageTrackingRig(CameraSourceSettings? cameraSettings = null, TrackerSettings? trackerSettings = null)
    {
        var settings = cameraSettings ?? new CameraSourceSettings();
        Camera = CameraSourceFactory.Create(settings);
        Library = ImageTracker.CreateRuntimeLibrary();
        Tracker = new ImageTracker(trackerSettings ?? new TrackerSettings { HorizontalFieldOfViewDegrees = settings.HorizontalFieldOfViewDegrees })
        {
            Source = Camera,
            ReferenceLibrary = Library,
        };
        if (Camera is SimulatedCameraSource simulated) SimulatedControls = new SimulatedCameraControls(simulated);
        Log.Info($"[ImageTracker] Camera: {Camera.Name}");
        Camera.Start();
    }

    public ICameraSource Camera { get; }
    public ImageTracker Tracker { get; }
    public ReferenceImageLibrary Library { get; }

    /// <summary>Input mapping for the simulated camera; null with a real camera.</summary>
    public SimulatedCameraControls? SimulatedControls { get; }

    /// <summary>The simulated camera, when that is the source (to put another cloth on the table).</summary>
    public SimulatedCameraSource? SimulatedCamera => Camera as SimulatedCameraSource;

    public AddReferenceImageJob AddMarker(Picture picture, string name, double widthMetres) => Library.ScheduleAddImageJob(picture, name, widthMetres);

    /// <summary>Main thread, once per frame: new camera frame in, tracking results out.</summary>
    public void Update()
    {
        Camera.Update();
        Tracker.Update();
    }

    /// <summary>The current camera frame with every known picture outlined (a new picture each call).</summary>
    public Picture DrawOverlay() => TrackingOverlay.DrawOutlines(Camera.CurrentFrame, Tracker.Trackables.Values);

    public void Dispose()
    {
        Tracker.Dispose();
        Camera.Dispose();
        Library.Dispose();
    }
}
