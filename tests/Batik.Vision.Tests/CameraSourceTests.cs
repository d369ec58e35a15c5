/*
 * Exercises the camera sources through their shared contract: Start begins playback, and a new
 * frame becomes visible only when the caller runs Update. PumpUntil plays the part of the caller's
 * frame loop for the tests that wait on frames or states. Other tests skip playback and render a
 * simulated frame directly, or check the pose controls, the choice of a source from a device
 * folder and the drawn outline. Pictures store their rows bottom-up while corners are measured
 * from the top, so pixel checks flip y.
 */
using System.Numerics;
using Batik.Engine.Imaging;
using Batik.Vision.Camera;
using Batik.Vision.Imaging;
using Batik.Vision.Tests.Fixtures;
using Batik.Vision.Tracking;
using OpenCvSharp;

namespace Batik.Vision.Tests;

public class CameraSourceTests
{
    /// <summary>
    /// Calls Update before each check, because state and frames change hands there, and sleeps 2 ms
    /// between rounds so that a producer can run. Returns false after 10 seconds rather than
    /// throwing, so callers assert the result.
    /// </summary>
    private static bool PumpUntil(ICameraSource source, Func<bool> condition)
    {
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (DateTime.UtcNow < deadline)
        {
            source.Update();
            if (condition()) return true;
            Thread.Sleep(2);
        }
        return false;
    }

    [Fact]
    public void SimulatedCameraIsAtMost16WideUntilItsFirstFrameThenSwapsFramesOnUpdate()
    {
        using var camera = new SimulatedCameraSource(TrackerFixture.Chosen, 320, 240, framesPerSecond: 60);
        Assert.True(camera.Width <= 16);
        Assert.Equal(CameraSourceState.Stopped, camera.State);
        camera.Start();
        Assert.True(camera.IsPlaying);
        Assert.True(PumpUntil(camera, () => camera.DidUpdateThisFrame));
        Assert.Equal(CameraSourceState.Playing, camera.State);
        Assert.Equal((320, 240), (camera.Width, camera.Height));
        Assert.Equal(CameraPermission.Granted, camera.Permission);
        var frame = camera.CurrentFrame;
        long count = camera.FrameCount;
        // Counts from the value read above, so three further frames must arrive whatever the count
        // was by then.
        Assert.True(PumpUntil(camera, () => camera.FrameCount >= count + 3));
        camera.Stop();
        Assert.False(camera.IsPlaying);
        // An Update after Stop must clear the flag, or a caller would process the last frame again
        // as new.
        camera.Update();
        Assert.False(camera.DidUpdateThisFrame);
        Assert.Equal(60, camera.Intrinsics.HorizontalFieldOfViewDegrees, 6);
    }

    [Fact]
    public void SimulatedFramesAreReproducibleAndShowTheClothAtItsTrueCorners()
    {
        using var a = new SimulatedCameraSource(TrackerFixture.Chosen, seed: 7);
        using var b = new SimulatedCameraSource(TrackerFixture.Chosen, seed: 7);
        a.SetPose(0.01, 0, 0.3, 10, 20, 30);
        b.SetPose(0.01, 0, 0.3, 10, 20, 30);
        // The same seed, pose and frame number must give identical bytes; the next line shows that
        // the frame number feeds the noise.
        Assert.Equal(a.RenderFrame(12).Pixels, b.RenderFrame(12).Pixels);
        Assert.NotEqual(a.RenderFrame(12).Pixels, a.RenderFrame(13).Pixels); // noise moves

        a.SetPose(0, 0, 0.25, 0, 0, 0);
        var c = a.TrueCorners;
        // Facing the camera at the centre: a square symmetric about the principal point, top edge above.
        Assert.Equal(320, (c[0].X + c[1].X) / 2, 2);
        // Corners 0 and 3 are the top and bottom of the left edge, so their mean y is the centre
        // row, 240; corners 0 and 1 do the same for x.
        Assert.Equal(240, (c[0].Y + c[3].Y) / 2, 2);
        Assert.True(c[0].Y < c[3].Y && c[0].X < c[1].X);
        // Pinhole projection: size in pixels is physical size times focal length over distance, so
        // 0.1 wide at 0.25 away spans 0.4 times Fx.
        double expectedSide = 0.1 * a.SimulatedIntrinsics.Fx / 0.25;
        Assert.Equal(expectedSide, c[1].X - c[0].X, 1);

        // The cloth's top-left pixel (flipped to bottom-up rows) shows the picture, the table beyond it does not.
        a.SetPicture(Picture.Filled(64, 64, new Color32(0, 0, 255)));
        var frame = a.RenderFrame(0);
        // Samples 6 pixels inside the corner and, below, 8 pixels outside it, to stay clear of the
        // blended edge. Height - 1 - y turns a row counted from the top into a stored row.
        var inside = frame.GetPixel((int)c[0].X + 6, frame.Height - 1 - ((int)c[0].Y + 6));
        var outside = frame.GetPixel((int)c[0].X - 8, frame.Height - 1 - ((int)c[0].Y - 8));
        Assert.True(inside.B > 200 && inside.R < 60, inside.ToString());
        Assert.False(outside.B > 200 && outside.R < 60, outside.ToString());
    }

    [Fact]
    public void ControlsMapKeysDragsAndWheelToTheClothPose()
    {
        using var camera = new SimulatedCameraSource(TrackerFixture.Plain);
        var controls = new SimulatedCameraControls(camera);
        controls.Apply(new SimulatedCameraInput(0.5f, RightHeld: true, UpHeld: true));
        Assert.True(camera.Pose.OffsetX > 0 && camera.Pose.OffsetY > 0);

        // Taken after the arrow keys have moved the cloth, so the comparisons below see only what
        // the drags and the wheel do.
        var before = camera.Pose;
        controls.Apply(new SimulatedCameraInput(0.016f, PrimaryDrag: new Vector2(50, 0), SecondaryDrag: new Vector2(0, 50), Wheel: 2));
        Assert.Equal(before, camera.Pose); // drags and wheel need the modifier

        controls.Apply(new SimulatedCameraInput(0.016f, ModifierHeld: true, SecondaryDrag: new Vector2(0, 50), Wheel: 1));
        Assert.True(camera.Pose.TiltXDegrees > before.TiltXDegrees);
        // With the modifier held, a positive wheel step brings the cloth nearer.
        Assert.True(camera.Pose.Distance < before.Distance);

        controls.Apply(new SimulatedCameraInput(0.5f, RollLeftHeld: true));
        Assert.True(camera.Pose.RollDegrees > 0);
        Assert.Contains("Q/E", SimulatedCameraControls.HintText);
    }

    [Fact]
    public void VideoFileSourcePlaysAtItsRateAndStartsOverAtTheEnd()
    {
        var path = Path.Combine(Path.GetTempPath(), $"batik-vision-{Guid.NewGuid():N}.avi");
        try
        {
            const int frames = 6;
            // The inner block disposes the writer before playback, so that the file is finished
            // when the source opens it.
            using (var writer = new VideoWriter(path, FourCC.MJPG, 60, new OpenCvSharp.Size(64, 48)))
            {
                Assert.True(writer.IsOpened());
                for (int i = 0; i < frames; i++)
                {
                    // Each frame is one flat grey, 40 levels from the next, so its index can be
                    // read back from a single pixel despite lossy compression: a decoded 118 gives
                    // 2.95, which rounds to frame 3.
                    using var m = new Mat(48, 64, MatType.CV_8UC3, Scalar.All(i * 40));
                    writer.Write(m);
                }
            }
            var clock = new SteppedCameraClock();
            using var video = new VideoFileSource(path, clock: clock);
            video.Start();
            // The clock moves one frame at a time and waits for that frame, so no frame can be missed however
            // busy the machine is: each one must come at its own media time, and the seventh is the first again.
            var shown = new List<(int Index, double Time)>();
            for (int i = 0; i < frames + 2; i++)
            {
                // The first frame is due at time zero, so the clock stays still for it.
                if (i > 0) clock.Advance(1.0 / video.FramesPerSecond);
                Assert.True(PumpUntil(video, () => video.DidUpdateThisFrame), $"frame {i} did not come");
                shown.Add(((int)Math.Round(video.CurrentFrame.GetPixel(32, 24).R / 40.0), video.FrameTimeSeconds));
            }
            Assert.Equal(60, video.FramesPerSecond, 1);
            Assert.Equal((64, 48), (video.Width, video.Height));
            Assert.Equal([0, 1, 2, 3, 4, 5, 0, 1], shown.Select(s => s.Index));
            // Eight frames shown from a file of six pass the end once.
            Assert.Equal(1, video.LoopCount);
            // Frame time keeps rising across the restart: the seventh frame shows picture 0 again
            // but is stamped 6/60, not 0.
            for (int i = 0; i < shown.Count; i++) Assert.Equal(i / 60.0, shown[i].Time, 9);
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Fact]
    public void StillPictureSourceRepeatsItsPictureAndAMissingFileIsNotFound()
    {
        var picture = TrackerFixture.Ceplok;
        using var still = new StillPictureSource(picture, framesPerSecond: 100);
        still.Start();
        Assert.True(PumpUntil(still, () => still.FrameCount >= 3));
        Assert.Equal(picture.Pixels, still.CurrentFrame.Pixels);

        var file = Path.Combine(Path.GetTempPath(), $"batik-still-{Guid.NewGuid():N}.png");
        // PNG is lossless, so the pixels can be compared exactly after the round trip.
        File.WriteAllBytes(file, PictureCodec.EncodePng(picture));
        try
        {
            using var fromFile = new StillPictureSource(file, framesPerSecond: 100);
            fromFile.Start();
            Assert.True(PumpUntil(fromFile, () => fromFile.FrameCount >= 1));
            Assert.Equal(picture.Pixels, fromFile.CurrentFrame.Pixels); // rows keep their order through the file
        }
        finally
        {
            File.Delete(file);
        }

        using var missing = new StillPictureSource("/nonexistent/batik.png");
        missing.Start();
        // A missing file does not throw from Start; the failure shows as a state once the source
        // leaves Starting.
        Assert.True(PumpUntil(missing, () => missing.State != CameraSourceState.Starting));
        Assert.Equal(CameraSourceState.NotFound, missing.State);
        Assert.True(missing.Width <= 16);
    }

    [Fact]
    public void WithoutWebcamsTheFactoryChoosesTheSimulatedCamera()
    {
        var emptyDev = Directory.CreateTempSubdirectory("batik-dev").FullName;
        try
        {
            var settings = new CameraSourceSettings { DeviceFolder = emptyDev };
            Assert.Empty(CameraDevices.List(emptyDev));
            using var source = CameraSourceFactory.Create(settings);
            Assert.IsType<SimulatedCameraSource>(source);
            Assert.Equal("simulated", Assert.Single(CameraSourceFactory.ListCameras(settings)).Path);

            File.WriteAllText(Path.Combine(emptyDev, "video3"), "");
            File.WriteAllText(Path.Combine(emptyDev, "video10"), "");
            File.WriteAllText(Path.Combine(emptyDev, "video-meta"), "");
            // Devices are ordered by number, since plain text order would put video10 before
            // video3, and video-meta is left out because no number follows its prefix.
            Assert.Equal(["video3", "video10"], CameraDevices.List(emptyDev).Select(d => Path.GetFileName(d.Path)));
            // The same settings now give a webcam, so the folder is listed again on each Create.
            using var webcam = CameraSourceFactory.Create(settings);
            Assert.IsType<WebcamSource>(webcam);
        }
        finally
        {
            Directory.Delete(emptyDev, true);
        }
    }

    [Fact]
    public void OverlayDrawsTheOutlineOnACopyOfTheFrame()
    {
        var frame = Picture.Filled(200, 100, Color32.Black);
        var image = new TrackedImage(1, "m", TrackingState.Tracking, [new(20, 20), new(120, 20), new(120, 80), new(20, 80)], TrackedPose.Identity, new Vector2(0.1f, 0.1f), 0);
        var drawn = TrackingOverlay.DrawOutline(frame, image);
        // Skips every fourth byte, the alpha, which is not zero in opaque black; the colour bytes
        // must all still be zero after drawing.
        Assert.All(frame.Pixels.Where((_, i) => i % 4 != 3), v => Assert.Equal(0, v));
        // Row y=50 from the top is row 49 from the bottom: the left edge at x=20 is lit, the middle not.
        Assert.True(drawn.GetPixel(20, 100 - 1 - 50).G > 150);
        Assert.Equal(0, drawn.GetPixel(70, 100 - 1 - 50).G);
    }
}
