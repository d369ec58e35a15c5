/*
 * Checks ImageTrackingRig as a whole: choosing a camera, adding a marker while running, tracking
 * it and drawing the overlay. An empty device folder leaves no camera to find, which forces the
 * simulated one.
 */
using Batik.Vision.Camera;
using Batik.Vision.Tests.Fixtures;
using Batik.Vision.Tracking;

namespace Batik.Vision.Tests;

public class ImageTrackingRigTests
{
    [Fact]
    public void TheRigFallsBackToTheSimulatedCameraAndTracksAMarkerAddedAtRunTime()
    {
        var noDevices = Directory.CreateTempSubdirectory("batik-nodev").FullName;
        try
        {
            using var rig = new ImageTrackingRig(new CameraSourceSettings { DeviceFolder = noDevices, SimulatedPicture = TrackerFixture.Chosen, RequestedFps = 60 });
            Assert.NotNull(rig.SimulatedControls);
            var job = rig.AddMarker(TrackerFixture.Chosen, "chosen", TrackerFixture.MarkerWidth);
            var deadline = DateTime.UtcNow.AddSeconds(15);
            // The marker job and the tracking both progress while the rig is updated, so the loop
            // polls until the marker appears or 15 s pass.
            while (DateTime.UtcNow < deadline && !rig.Tracker.Trackables.ContainsKey("chosen"))
            {
                rig.Update();
                Thread.Sleep(5);
            }
            Assert.Equal(AddReferenceImageJobState.Success, job.State);
            Assert.True(rig.Tracker.Trackables.ContainsKey("chosen"));
            var overlay = rig.DrawOverlay();
            Assert.Equal((rig.Camera.Width, rig.Camera.Height), (overlay.Width, overlay.Height));
            // Arrays are compared by content, so this proves that something was drawn.
            Assert.NotEqual(rig.Camera.CurrentFrame.Pixels, overlay.Pixels);
        }
        finally
        {
            Directory.Delete(noDevices, true);
        }
    }
}
