/*
 * Measures the image tracker on simulated camera frames and reports speed, accuracy and detection
 * counts. One library holding the chosen cloth serves every section but the tiled one, which
 * builds its own. A single simulated camera is shared by all sections, and each sets the picture
 * and pose it needs, so their order matters. The sections call the pipeline directly, frame by
 * frame, except the last, which drives the complete tracker from a running camera.
 */
using System.Diagnostics;
using Batik.Engine.Imaging;
using Batik.Vision;
using Batik.Vision.Camera;
using Batik.Vision.Tracking;

namespace Batik.Bench.Vision;

/// <summary>
/// Image tracker figures on simulated 640x480 frames: frames per second on one core, time to first
/// detection, false detections on another batik, and the add-image job time for a 1024x1024 picture.
/// </summary>
public sealed class TrackerBenchmark : IBenchmark
{
    public string Name => "vision.tracker";

    public void Run(BenchReport report)
    {
        OpenCvRuntime.LimitThreads(1);
        var chosen = BenchPictures.Batik(11);
        var other = BenchPictures.Batik(29);

        var library = ImageTracker.CreateRuntimeLibrary();
        var sw = Stopwatch.StartNew();
        var job = library.ScheduleAddImageJob(chosen, "chosen", 0.1);
        // Waiting here makes the stopwatch cover the whole job, and ensures the image is in the
        // library before any frame is processed.
        job.Completion.Wait();
        report.Figure("vision.add-image-job.1024px", sw.Elapsed.TotalMilliseconds, "ms");
        if (job.State != AddReferenceImageJobState.Success) throw new InvalidOperationException("add image job: " + job.State);

        using var camera = new SimulatedCameraSource(chosen, 640, 480, seed: 2);
        // A cloth moving smoothly in view (a hand-held camera): 300 distinct frames.
        const int frames = 300;
        // Frames are rendered ahead so that the timed loop below holds tracking work only.
        var rendered = new Picture[frames];
        for (int i = 0; i < frames; i++)
        {
            // The sines keep each value in a fixed band: the third stays between 0.22 and 0.32,
            // and the two tilts within 30 and 25 degrees, while the last argument grows by 1.5 a
            // frame.
            camera.SetPose(0.02 * Math.Sin(i * 0.05), 0.015 * Math.Cos(i * 0.04), 0.22 + 0.1 * (0.5 + 0.5 * Math.Sin(i * 0.03)), 30 * Math.Sin(i * 0.04), 25 * Math.Cos(i * 0.035), i * 1.5);
            rendered[i] = camera.RenderFrame(i);
        }
        foreach (var follow in new[] { true, false })
        {
            // Each setting gets a new pipeline, so nothing tracked with following on carries over
            // into the run that searches every frame.
            using var pipeline = new ImageTrackingPipeline(new TrackerSettings { FollowBetweenFrames = follow });
            // Ten untimed frames take the first-call costs out of the figure. The timed loop then
            // starts again at frame 0 with the same pipeline.
            for (int i = 0; i < 10; i++) pipeline.Process(rendered[i], i / 30.0, library);
            sw.Restart();
            for (int i = 0; i < frames; i++) pipeline.Process(rendered[i], i / 30.0, library);
            report.Figure(follow ? "vision.tracker.fps.640x480.target-in-view" : "vision.tracker.fps.640x480.target-in-view.search-every-frame", frames / sw.Elapsed.TotalSeconds, "fps");
        }

        // Corner accuracy against the simulated truth while the cloth moves and tilts up to 35 degrees.
        using (var pipeline = new ImageTrackingPipeline())
        {
            var errors = new List<double>();
            int missed = 0;
            for (int f = 0; f < 200; f++)
            {
                camera.SetPose(0.02 * Math.Sin(f * 0.1), 0.015 * Math.Cos(f * 0.13), 0.2 + 0.15 * (0.5 + 0.5 * Math.Sin(f * 0.07)), 35 * Math.Sin(f * 0.09), 30 * Math.Cos(f * 0.11), f * 4);
                pipeline.Process(camera.RenderFrame(f), f / 30.0, library, camera.SimulatedIntrinsics);
                var found = pipeline.Trackables.FirstOrDefault();
                // An empty rejection text for the image means it was accepted in this frame. Any
                // text, or no trackable at all, counts as missed and adds no error sample.
                if (pipeline.LastRejections["chosen"].Length > 0 || found == null) { missed++; continue; }
                var truth = camera.TrueCorners;
                // The error of a frame is its worst corner, so one corner 6 px off counts as 6
                // even when the other three fit exactly.
                errors.Add(Enumerable.Range(0, 4).Max(i => System.Numerics.Vector2.Distance(found.Corners[i], truth[i])));
            }
            errors.Sort();
            // Nearest rank on the sorted list: with 200 samples, ceil(190) - 1 takes index 189,
            // the 190th smallest. Missed frames are not in the list, so read this beside the
            // missed count.
            report.Figure("vision.tracker.corner-error-p95.moving-cloth", errors[(int)Math.Ceiling(0.95 * errors.Count) - 1], "px");
            report.Figure("vision.tracker.corner-error-median.moving-cloth", errors[errors.Count / 2], "px");
            report.Figure("vision.tracker.missed-frames-per-200.moving-cloth", missed, "frames");
        }

        // Another batik of the same style in front of the camera: 1000 distinct frames, tilts up to 40 degrees.
        camera.SetPicture(other);
        using (var pipeline = new ImageTrackingPipeline())
        {
            // The two counts differ in kind: falseDetections counts frames in which the absent
            // cloth was accepted, while added sums the additions the pipeline reports.
            int falseDetections = 0, added = 0;
            double processSeconds = 0;
            for (int i = 0; i < 1000; i++)
            {
                camera.SetPose(0.02 * Math.Sin(i * 0.05), 0.015 * Math.Cos(i * 0.07), 0.15 + 0.3 * (0.5 + 0.5 * Math.Sin(i * 0.02)), 40 * Math.Sin(i * 0.03), 40 * Math.Cos(i * 0.045), i * 3);
                var frame = camera.RenderFrame(i);
                // Only the Process call lies between the timestamps. Rendering happens inside this
                // loop, so a stopwatch over the whole loop would charge it to the tracker.
                long start = Stopwatch.GetTimestamp();
                var changes = pipeline.Process(frame, i / 30.0, library, camera.SimulatedIntrinsics);
                processSeconds += Stopwatch.GetElapsedTime(start).TotalSeconds;
                added += changes.Added.Count;
                if (pipeline.LastRejections.TryGetValue("chosen", out var r) && r.Length == 0) falseDetections++;
            }
            report.Figure("vision.tracker.fps.640x480.other-batik", 1000 / processSeconds, "fps");
            report.Figure("vision.tracker.false-detections-per-1000-frames.other-batik", falseDetections, "frames");
            report.Figure("vision.tracker.false-added-per-1000-frames.other-batik", added, "events");
        }

        // An exactly tiled motif (one tile repeated 4x4), searched for in every frame.
        var tiled = BenchPictures.Tiled(5);
        // A library of its own keeps the chosen cloth out of the search, so the speed is that of
        // one tiled reference.
        var tiledLibrary = ImageTracker.CreateRuntimeLibrary();
        var tiledJob = tiledLibrary.ScheduleAddImageJob(tiled, "tiled", 0.1);
        tiledJob.Completion.Wait();
        camera.SetPicture(tiled);
        using (var pipeline = new ImageTrackingPipeline(new TrackerSettings { FollowBetweenFrames = false }))
        {
            double processSeconds = 0;
            int found = 0;
            for (int i = 0; i < 100; i++)
            {
                camera.SetPose(0.02 * Math.Sin(i * 0.05), 0.01 * Math.Cos(i * 0.07), 0.18 + 0.1 * (0.5 + 0.5 * Math.Sin(i * 0.05)), 25 * Math.Sin(i * 0.05), 20 * Math.Cos(i * 0.06), i * 3);
                var frame = camera.RenderFrame(i);
                long start = Stopwatch.GetTimestamp();
                pipeline.Process(frame, i / 30.0, tiledLibrary, camera.SimulatedIntrinsics);
                processSeconds += Stopwatch.GetElapsedTime(start).TotalSeconds;
                if (pipeline.LastRejections["tiled"].Length == 0) found++;
            }
            report.Figure("vision.tracker.fps.640x480.tiled-motif.search-every-frame", 100 / processSeconds, "fps");
            report.Figure("vision.tracker.tiled-motif.found-per-100-frames.search-every-frame", found, "frames");
        }
        // The library used below knows only the chosen cloth, so it must be back in view or
        // nothing could be detected.
        camera.SetPicture(chosen);

        // Time to first detection through the threaded tracker, from the camera's start.
        camera.SetPose(0, 0, 0.25, 15, -10, 30);
        using var tracker = new ImageTracker { ReferenceLibrary = library, Source = camera };
        // The clock starts before the camera does, so the figure includes the camera's start and
        // the wait for its first frame.
        sw.Restart();
        camera.Start();
        // Stays NaN when nothing is added within ten seconds, so a failed detection cannot pass
        // for a time.
        double firstDetection = double.NaN;
        while (sw.Elapsed.TotalSeconds < 10)
        {
            camera.Update();
            tracker.Update();
            if (tracker.LastChanges.Added.Count > 0) { firstDetection = sw.Elapsed.TotalMilliseconds; break; }
            // The short sleep frees the core between polls; it also limits how finely the
            // detection time is resolved.
            Thread.Sleep(1);
        }
        camera.Stop();
        report.Figure("vision.tracker.time-to-first-detection.30fps-camera", firstDetection, "ms");
    }
}
