/*
 * Runs ImageTracker together with a camera source in real time and checks the session state, the
 * tracked images and the change notifications. RunUntil plays the part of the frame loop: it
 * updates the camera, then the tracker, passes on any changes and polls a condition. Because
 * results depend on elapsed time, tests wait for a condition instead of counting frames. Both
 * source and library are set on the tracker before its first useful update, and the camera must be
 * started for images to appear.
 */
using Batik.Vision.Camera;
using Batik.Vision.Tests.Fixtures;
using Batik.Vision.Tracking;

namespace Batik.Vision.Tests;

/// <summary>The threaded tracker driven by a frame loop, as the scan scene drives it.</summary>
public class ImageTrackerTests
{
    /// <summary>Runs frames (camera update, tracker update) until the condition holds or 15 s pass.</summary>
    private static bool RunUntil(ICameraSource? camera, ImageTracker tracker, Func<bool> condition, Action<TrackedImagesChanges>? onChanges = null)
    {
        var deadline = DateTime.UtcNow.AddSeconds(15);
        while (DateTime.UtcNow < deadline)
        {
            camera?.Update();
            tracker.Update();
            // Changes are passed on before the condition is tested, so a condition may rely on
            // what the callback has just recorded.
            if (!tracker.LastChanges.IsEmpty) onChanges?.Invoke(tracker.LastChanges);
            if (condition()) return true;
            Thread.Sleep(5);
        }
        return false;
    }

    [Fact]
    public void SessionInitializesThenTracksAndTheChosenMotifIsAddedOnce()
    {
        using var library = TrackerFixture.LibraryWith(TrackerFixture.Chosen);
        using var camera = new SimulatedCameraSource(TrackerFixture.Chosen, seed: 4, framesPerSecond: 60);
        camera.SetPose(0, 0, 0.25, 20, -15, 30);
        using var tracker = new ImageTracker { Source = camera, ReferenceLibrary = library };
        Assert.Equal(ArSessionState.None, tracker.SessionState);

        camera.Start();
        tracker.Update();
        Assert.Equal(ArSessionState.Initializing, tracker.SessionState);
        int added = 0, updated = 0;
        // The handler sums over the whole run. Waiting for five updates leaves room for a wrong
        // second "added" to show up before the count is checked.
        tracker.TrackedImagesChanged += c => { added += c.Added.Count; updated += c.Updated.Count; };
        Assert.True(RunUntil(camera, tracker, () => updated >= 5));
        Assert.Equal(ArSessionState.Tracking, tracker.SessionState);
        Assert.Equal(1, added);
        var image = tracker.Trackables["chosen"];
        Assert.Equal(TrackingState.Tracking, image.TrackingState);
        Assert.InRange(TrackingMath.MaxCornerError(image.Corners, camera.TrueCorners), 0, 4);
        Assert.True(tracker.FramesProcessed > 0);
    }

    [Fact]
    public void ACameraThatGoesAwayTurnsTrackedImagesLimitedWithoutACrash()
    {
        using var library = TrackerFixture.LibraryWith(TrackerFixture.Chosen);
        using var camera = new SimulatedCameraSource(TrackerFixture.Chosen, seed: 6, framesPerSecond: 60);
        using var tracker = new ImageTracker { Source = camera, ReferenceLibrary = library };
        camera.Start();
        Assert.True(RunUntil(camera, tracker, () => tracker.Trackables.Count == 1));

        TrackedImage? limited = null;
        camera.SimulateDisconnect();
        // The ??= keeps the first Limited image reported, and its arrival ends the wait.
        Assert.True(RunUntil(camera, tracker, () => limited != null,
            c => limited ??= c.Updated.FirstOrDefault(t => t.TrackingState == TrackingState.Limited)));
        Assert.Equal(CameraSourceState.Failed, camera.State);
        Assert.Equal(ArSessionState.Initializing, tracker.SessionState);
        Assert.Equal(TrackingState.Limited, tracker.Trackables["chosen"].TrackingState);

        // Later frames keep it limited and publish nothing new.
        for (int i = 0; i < 10; i++) { camera.Update(); tracker.Update(); }
        Assert.Equal(TrackingState.Limited, tracker.Trackables["chosen"].TrackingState);

        // Plugged back in, the same picture is tracked again without a second "added".
        int added = 0;
        // The source has to be reconnected before it is started again. The tracker and its library
        // stay the same, so the image is still in Trackables and should come back as an update.
        camera.Reconnect();
        camera.Start();
        Assert.True(RunUntil(camera, tracker, () => tracker.Trackables["chosen"].TrackingState == TrackingState.Tracking, c => added += c.Added.Count));
        Assert.Equal(0, added);
        Assert.Equal(ArSessionState.Tracking, tracker.SessionState);
    }

    [Fact]
    public void WithoutACameraTheSessionIsUnsupported()
    {
        // With no source at all, a single update is enough to settle the state.
        using var tracker = new ImageTracker { ReferenceLibrary = ImageTracker.CreateRuntimeLibrary() };
        tracker.Update();
        Assert.Equal(ArSessionState.Unsupported, tracker.SessionState);

        using var webcam = new WebcamSource(new CameraDeviceInfo("Missing", "/dev/video-missing-99", false));
        tracker.Source = webcam;
        webcam.Start();
        Assert.True(RunUntil(webcam, tracker, () => webcam.State != CameraSourceState.Starting));
        // The webcam may leave Starting after the tracker's last look at it, so one more update
        // lets the session state catch up.
        tracker.Update();
        Assert.Equal(CameraSourceState.NotFound, webcam.State);
        Assert.Equal(ArSessionState.Unsupported, tracker.SessionState);
    }
}
