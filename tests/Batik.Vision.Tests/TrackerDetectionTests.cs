/*
 * Feeds rendered frames with made-up timestamps straight into ImageTrackingPipeline.Process, so
 * outcomes do not depend on real time. Each step sets the pose, renders a frame, processes it and
 * then compares the result with the camera's TrueCorners or Pose, which describe the pose set
 * last. The tests cover three questions: whether the right cloth is found accurately, whether a
 * wrong cloth is ever added, and how a lost cloth is dropped and found again. The pipeline carries
 * state from frame to frame, so every test case creates its own, and a new image is expected in
 * Added on the second good frame.
 */
using System.Numerics;
using Batik.Vision.Camera;
using Batik.Vision.Tests.Fixtures;
using Batik.Vision.Tracking;

namespace Batik.Vision.Tests;

/// <summary>The synchronous tracking pipeline against the simulated cloth, one chosen motif in the library.</summary>
public class TrackerDetectionTests(Xunit.Abstractions.ITestOutputHelper output)
{
    /// <summary>
    /// Seconds between frames at 30 per second. The pipeline learns of time only through the value
    /// passed to Process, so tests multiply the frame number by this.
    /// </summary>
    private const double FrameTime = 1 / 30.0;

    [Theory]
    [InlineData(0.00, 0.00, 0.25, 0, 0, 0)]
    [InlineData(0.02, -0.01, 0.20, 30, 0, 45)]
    [InlineData(0.00, 0.00, 0.35, 0, -40, 120)]
    [InlineData(0.00, 0.00, 0.15, -40, 0, -90)]
    [InlineData(0.00, 0.00, 0.30, 40, 0, 180)]
    [InlineData(0.00, 0.00, 0.30, 0, 40, 270)]
    [InlineData(0.01, 0.01, 0.22, -28, -28, 315)]
    [InlineData(0.00, 0.00, 0.40, 20, 20, 200)]
    [InlineData(-0.03, 0.02, 0.28, 10, -35, 60)]
    [InlineData(0.00, 0.00, 0.12, 15, 0, 10)]
    [InlineData(0.00, 0.00, 0.45, 30, 0, 135)]
    [InlineData(0.00, 0.00, 0.50, 0, 0, 300)]
    [InlineData(0.06, 0.03, 0.25, 10, 0, 20)] // partly out of view
    public void FindsTheChosenMotifWithAccurateCornersAndPose(double x, double y, double distance, double tiltX, double tiltY, double roll)
    {
        using var library = TrackerFixture.LibraryWith(TrackerFixture.Chosen);
        using var camera = new SimulatedCameraSource(TrackerFixture.Chosen, seed: 5, clothWidthMetres: TrackerFixture.MarkerWidth);
        using var pipeline = new ImageTrackingPipeline();
        camera.SetPose(x, y, distance, tiltX, tiltY, roll);

        var first = pipeline.Process(camera.RenderFrame(0), 0, library, camera.SimulatedIntrinsics);
        Assert.Empty(first.Added); // one frame is not enough to be believed
        var second = pipeline.Process(camera.RenderFrame(1), FrameTime, library, camera.SimulatedIntrinsics);

        var image = Assert.Single(second.Added);
        Assert.Equal("chosen", image.ReferenceImageName);
        Assert.Equal(TrackingState.Tracking, image.TrackingState);
        // Corners are compared index by index, so an outline in the right place but turned by a
        // quarter would fail too.
        Assert.InRange(TrackingMath.MaxCornerError(image.Corners, camera.TrueCorners), 0, 4.0);
        var truth = camera.Pose;
        // The allowed position error grows with distance: 7.5 mm at 0.25 m and 15 mm at 0.50 m.
        Assert.InRange((image.Pose.Position - truth.Position).Length(), 0, 0.03 * distance);
        Assert.InRange(TrackingMath.AngleDegrees(image.Pose.Rotation, truth.Rotation), 0, 6);
        Assert.Equal(0.1f, image.Size.X, 3);
    }

    [Theory]
    [InlineData(0.45, 0)]   // dim room
    [InlineData(1.25, 30)]  // bright, washed out
    public void TheMotifIsFoundInDimAndBrightLight(double gain, double offset)
    {
        using var library = TrackerFixture.LibraryWith(TrackerFixture.Chosen);
        using var camera = new SimulatedCameraSource(TrackerFixture.Chosen, seed: 12);
        using var pipeline = new ImageTrackingPipeline();
        // Lighting is set before the first render so that both frames needed for confirmation
        // share it.
        camera.SetLighting(gain, offset);
        camera.SetPose(0.01, 0, 0.27, -20, 25, 140);
        pipeline.Process(camera.RenderFrame(0), 0, library, camera.SimulatedIntrinsics);
        var image = Assert.Single(pipeline.Process(camera.RenderFrame(1), FrameTime, library, camera.SimulatedIntrinsics).Added);
        Assert.InRange(TrackingMath.MaxCornerError(image.Corners, camera.TrueCorners), 0, 4);
    }

    [Fact]
    public void PosePutsThePictureInItsLocalXZPlaneFacingTheCamera()
    {
        using var library = TrackerFixture.LibraryWith(TrackerFixture.Chosen);
        using var camera = new SimulatedCameraSource(TrackerFixture.Chosen, seed: 8);
        using var pipeline = new ImageTrackingPipeline();
        camera.SetPose(0.02, 0.01, 0.3, 0, 0, 0); // flat in front of the camera, a little right and up
        pipeline.Process(camera.RenderFrame(0), 0, library, camera.SimulatedIntrinsics);
        var pose = Assert.Single(pipeline.Process(camera.RenderFrame(1), FrameTime, library, camera.SimulatedIntrinsics).Added).Pose;

        Assert.InRange(pose.Position.X, 0.015f, 0.025f);
        Assert.InRange(pose.Position.Y, 0.005f, 0.015f);
        Assert.InRange(pose.Position.Z, -0.31f, -0.29f); // in front: the camera looks along -z
        // A dot product above 0.98 between unit vectors allows about 11 degrees of error on each
        // axis. Checking all three axes catches a pose that is mirrored or turned within the
        // picture's plane.
        Assert.True(Vector3.Dot(pose.Up, Vector3.UnitZ) > 0.98f, "local +y faces the viewer");
        Assert.True(Vector3.Dot(Vector3.Transform(Vector3.UnitX, pose.Rotation), Vector3.UnitX) > 0.98f, "local +x towards the picture's right");
        Assert.True(Vector3.Dot(Vector3.Transform(Vector3.UnitZ, pose.Rotation), -Vector3.UnitY) > 0.98f, "local +z towards the picture's bottom");
        // The picture's top-right corner, 5 cm right and 5 cm up the picture, projects where the tracker saw it.
        var corner = pose.TransformPoint(new Vector3(0.05f, 0, -0.05f));
        var k = camera.SimulatedIntrinsics;
        // The camera looks along -z, so depth is -corner.Z, and image y runs downwards, hence the
        // minus for Cy. Ideally the corner lies at (0.07, 0.06, -0.3), which projects to Cx +
        // 0.233 * Fx and Cy - 0.2 * Fy.
        var projected = new Vector2((float)(k.Cx + k.Fx * corner.X / -corner.Z), (float)(k.Cy - k.Fy * corner.Y / -corner.Z));
        Assert.InRange(Vector2.Distance(projected, camera.TrueCorners[1]), 0, 3);
    }

    [Fact]
    public void AWidePictureIsFoundWithItsOwnAspectAndPhysicalHeight()
    {
        var square = TrackerFixture.Parang;
        var wide = new Batik.Engine.Imaging.Picture(1024, 640);
        // Copies the pixels as one flat run from the start of the square picture, so rows line up
        // only if that picture is 1024 wide as well; the result is then its top 640 rows.
        Array.Copy(square.Pixels, 0, wide.Pixels, 0, wide.Pixels.Length);
        using var library = TrackerFixture.LibraryWith(wide, "wide");
        // Height follows from the marker width and the aspect: 0.1 * 640 / 1024 = 0.0625.
        Assert.Equal(0.0625, library[0].PhysicalHeight, 6);
        using var camera = new SimulatedCameraSource(wide, seed: 3);
        using var pipeline = new ImageTrackingPipeline();
        camera.SetPose(0, 0, 0.22, 20, -25, 75);
        pipeline.Process(camera.RenderFrame(0), 0, library, camera.SimulatedIntrinsics);
        var image = Assert.Single(pipeline.Process(camera.RenderFrame(1), FrameTime, library, camera.SimulatedIntrinsics).Added);
        Assert.InRange(TrackingMath.MaxCornerError(image.Corners, camera.TrueCorners), 0, 4);
        Assert.Equal(0.0625f, image.Size.Y, 4);
        Assert.InRange((image.Pose.Position - camera.Pose.Position).Length(), 0, 0.01);
    }

    [Fact]
    public void CornerErrorP95StaysWithinAFewPixelsWhileTheClothMoves()
    {
        using var library = TrackerFixture.LibraryWith(TrackerFixture.Chosen);
        using var camera = new SimulatedCameraSource(TrackerFixture.Chosen, seed: 9);
        using var pipeline = new ImageTrackingPipeline();
        var errors = new List<double>();
        int missed = 0;
        for (int f = 0; f < 90; f++)
        {
            // Sine and cosine terms with different rates vary position, tilt and distance
            // independently, with distance staying between 0.2 and 0.3. Roll grows by 4 degrees a
            // frame, to 356 at the last one.
            camera.SetPose(0.02 * Math.Sin(f * 0.1), 0.015 * Math.Cos(f * 0.13), 0.2 + 0.1 * (0.5 + 0.5 * Math.Sin(f * 0.07)), 35 * Math.Sin(f * 0.09), 30 * Math.Cos(f * 0.11), f * 4);
            pipeline.Process(camera.RenderFrame(f), f * FrameTime, library, camera.SimulatedIntrinsics);
            // On a rejected frame the image may still hold an older outline. Skipping it keeps
            // that outline from being measured against the new pose, and it counts as a miss
            // instead.
            if (pipeline.LastRejections["chosen"].Length > 0) { missed++; continue; }
            var image = pipeline.Trackables.SingleOrDefault(); // none until confirmed
            if (image is { TrackingState: TrackingState.Tracking }) errors.Add(TrackingMath.MaxCornerError(image.Corners, camera.TrueCorners));
        }
        output.WriteLine($"corner error p95 {TrackingMath.Percentile(errors, 0.95):0.00} px, median {TrackingMath.Percentile(errors, 0.5):0.00} px, missed {missed}");
        Assert.True(missed <= 5, $"missed {missed} of 90 frames");
        Assert.InRange(TrackingMath.Percentile(errors, 0.95), 0, 2.5);
    }

    [Fact]
    public void InALibraryOf100ReferencesTheClothInViewIsFoundUnderItsOwnName()
    {
        // This library is shared with other tests, so it is not disposed here.
        var library = TrackerFixture.HundredReferences;
        using var camera = new SimulatedCameraSource(TrackerFixture.Chosen, seed: 21);
        // Following is turned off so that frames are recognised against the hundred references
        // instead of leaning on the previous outline.
        using var pipeline = new ImageTrackingPipeline(new TrackerSettings { FollowBetweenFrames = false });
        var names = new HashSet<string>();
        var errors = new List<double>();
        for (int f = 0; f < 30; f++)
        {
            camera.SetPose(0.02 * Math.Sin(f * 0.2), 0.01 * Math.Cos(f * 0.3), 0.18 + 0.1 * (0.5 + 0.5 * Math.Sin(f * 0.25)), 30 * Math.Sin(f * 0.2), 25 * Math.Cos(f * 0.3), f * 9);
            var changes = pipeline.Process(camera.RenderFrame(f), f * FrameTime, library, camera.SimulatedIntrinsics);
            // Names are gathered from additions and updates alike, so a single report under
            // another name fails the test.
            foreach (var t in changes.Added.Concat(changes.Updated)) names.Add(t.ReferenceImageName);
            if (pipeline.Trackables.FirstOrDefault(t => t.ReferenceImageName == "chosen") is { TrackingState: TrackingState.Tracking } found)
                errors.Add(TrackingMath.MaxCornerError(found.Corners, camera.TrueCorners));
        }
        Assert.Equal(["chosen"], names);
        // Five frames of slack include the first one, which cannot be tracked yet because the
        // image is still unconfirmed.
        Assert.True(errors.Count >= 25, $"tracked in {errors.Count} of 30 frames");
        Assert.InRange(TrackingMath.Percentile(errors, 0.95), 0, 4.0);
    }

    [Theory]
    [InlineData("other-kawung")]
    [InlineData("plain")]
    public void InALibraryOf100ReferencesAClothOutsideItIsNeverAddedOver300Frames(string cloth)
    {
        var library = TrackerFixture.HundredReferences;
        using var camera = new SimulatedCameraSource(TrackerFixture.ByName(cloth), seed: 13);
        using var pipeline = new ImageTrackingPipeline();
        int added = 0;
        for (int f = 0; f < 300; f++)
        {
            // Sweeps distance from 0.15 to 0.40 and both tilts across 40 degrees either way, while
            // roll advances 7 degrees a frame, so the cloth is seen in many different views.
            camera.SetPose(0.03 * Math.Sin(f * 0.05), 0.02 * Math.Cos(f * 0.07), 0.15 + 0.25 * (0.5 + 0.5 * Math.Sin(f * 0.03)), 40 * Math.Sin(f * 0.04), 40 * Math.Cos(f * 0.06), f * 7);
            added += pipeline.Process(camera.RenderFrame(f), f * FrameTime, library, camera.SimulatedIntrinsics).Added.Count;
        }
        Assert.Equal(0, added);
    }

    /// <summary>
    /// The "other-kawung" cloth shares the chosen motif's style and differs only in its seed, which
    /// makes it a close look-alike.
    /// </summary>
    [Theory]
    [InlineData("other-kawung")]
    [InlineData("parang")]
    [InlineData("ceplok")]
    [InlineData("tiled")]
    [InlineData("plain")]
    public void AnotherClothIsNeverAddedOver300Frames(string cloth)
    {
        using var library = TrackerFixture.LibraryWith(TrackerFixture.Chosen);
        using var camera = new SimulatedCameraSource(TrackerFixture.ByName(cloth), seed: 13);
        using var pipeline = new ImageTrackingPipeline();
        int added = 0;
        for (int f = 0; f < 300; f++)
        {
            // Uses the same camera seed and path as the hundred-reference test, so for a cloth
            // used in both, the frames match and only the library differs.
            camera.SetPose(0.03 * Math.Sin(f * 0.05), 0.02 * Math.Cos(f * 0.07), 0.15 + 0.25 * (0.5 + 0.5 * Math.Sin(f * 0.03)), 40 * Math.Sin(f * 0.04), 40 * Math.Cos(f * 0.06), f * 7);
            added += pipeline.Process(camera.RenderFrame(f), f * FrameTime, library, camera.SimulatedIntrinsics).Added.Count;
        }
        Assert.Equal(0, added);
    }

    /// <summary>
    /// One cloth is tiled like the reference but has another seed and tile count; the other is a
    /// single motif.
    /// </summary>
    [Theory]
    [InlineData("other-tiled")]
    [InlineData("chosen")]
    public void AnotherClothIsNeverTakenForATiledReference(string cloth)
    {
        using var library = TrackerFixture.LibraryWith(TrackerFixture.Tiled, "tiled");
        using var camera = new SimulatedCameraSource(TrackerFixture.ByName(cloth), seed: 17);
        using var pipeline = new ImageTrackingPipeline();
        int added = 0;
        for (int f = 0; f < 150; f++)
        {
            camera.SetPose(0.02 * Math.Sin(f * 0.05), 0.02 * Math.Cos(f * 0.07), 0.15 + 0.2 * (0.5 + 0.5 * Math.Sin(f * 0.04)), 35 * Math.Sin(f * 0.05), 35 * Math.Cos(f * 0.06), f * 7);
            added += pipeline.Process(camera.RenderFrame(f), f * FrameTime, library, camera.SimulatedIntrinsics).Added.Count;
        }
        Assert.Equal(0, added);
    }

    [Fact]
    public void ATiledReferenceIsFoundOnlyWithItsTrueOutline()
    {
        // Every ornament of a tiled cloth has identical twins, so a match may lock onto a shifted copy;
        // such a candidate must be refused rather than reported in the wrong place.
        using var library = TrackerFixture.LibraryWith(TrackerFixture.Tiled, "tiled");
        using var camera = new SimulatedCameraSource(TrackerFixture.Tiled, seed: 21);
        // With following off, a correct outline found earlier cannot guide later frames past a
        // wrong match.
        using var pipeline = new ImageTrackingPipeline(new TrackerSettings { FollowBetweenFrames = false });
        int found = 0;
        for (int f = 0; f < 40; f++)
        {
            camera.SetPose(0.01 * Math.Sin(f * 0.3), 0, 0.18 + 0.005 * f, 30 * Math.Sin(f * 0.2), 25 * Math.Cos(f * 0.25), f * 11);
            pipeline.Process(camera.RenderFrame(f), f * FrameTime, library, camera.SimulatedIntrinsics);
            // Only outlines published for this very frame count (a Limited one keeps its last outline).
            var image = pipeline.Trackables.SingleOrDefault();
            // Exact comparison of doubles works here because both sides come from the same
            // product, f * FrameTime, handed to Process above.
            if (image is not { TrackingState: TrackingState.Tracking } || image.TimeSeconds != f * FrameTime) continue;
            found++;
            // The limit concerns accuracy only. Refused frames are acceptable, so finding the
            // cloth in a single frame satisfies the last assertion, but any outline that is
            // published must be right.
            Assert.InRange(TrackingMath.MaxCornerError(image.Corners, camera.TrueCorners), 0, 6);
        }
        output.WriteLine($"tiled reference found in {found} of 40 frames");
        Assert.True(found > 0);
    }

    [Theory]
    [InlineData("plain")]
    [InlineData("other-kawung")] // swapped in place: following from the last outline must not carry over
    public void ALostClothTurnsLimitedThenIsRemovedAfterTheTimeoutAndCanReturn(string replacement)
    {
        var settings = new TrackerSettings { LostTimeoutSeconds = 1.0 };
        using var library = TrackerFixture.LibraryWith(TrackerFixture.Chosen);
        using var camera = new SimulatedCameraSource(TrackerFixture.Chosen, seed: 2);
        using var pipeline = new ImageTrackingPipeline(settings);
        double t = 0;
        // Processes one frame at time t and then moves t on, so consecutive calls act as
        // consecutive frames. The clock runs on through the swaps, which the timeout depends on.
        TrackedImagesChanges Step() { var c = pipeline.Process(camera.RenderFrame((long)(t * 30)), t, library, camera.SimulatedIntrinsics); t += FrameTime; return c; }

        Step();
        // The first step only raises a candidate, the second adds the image, and the third reports
        // it as an update.
        Assert.Single(Step().Added);
        Assert.Equal(TrackingState.Tracking, Assert.Single(Step().Updated).TrackingState);

        camera.SetPicture(TrackerFixture.ByName(replacement));
        // The very first frame after the swap must already report Limited; a tracker that kept
        // following the old outline would still say Tracking.
        var limited = Assert.Single(Step().Updated);
        Assert.Equal(TrackingState.Limited, limited.TrackingState);
        int framesUntilRemoved = 0;
        TrackedImagesChanges changes;
        // Counting starts after the Limited frame, and the cap of 100 ends the loop if removal
        // never happens.
        do { changes = Step(); framesUntilRemoved++; } while (changes.Removed.Count == 0 && framesUntilRemoved < 100);
        Assert.Equal("chosen", Assert.Single(changes.Removed).ReferenceImageName);
        // The range allows roughly 27 to 36 frames around the 30 that make up the one-second
        // timeout, since the loss is dated to within a frame or so.
        Assert.InRange(framesUntilRemoved * FrameTime, 0.9, 1.2);
        Assert.Empty(pipeline.Trackables);

        camera.SetPicture(TrackerFixture.Chosen);
        // After removal the image counts as new, so it needs two frames again and returns through
        // Added, not Updated.
        Step();
        Assert.Single(Step().Added);
    }
}
