/*
 * Compares the image tracker with the textbook tracker on one set of frames rendered in advance,
 * and reports speeds and their ratios. Run first measures both with a single reference, then
 * repeats the full search with larger libraries in which the chosen cloth is joined by
 * distractors. LibraryOf and Textbook load the same pictures into each side, and Fps times both in
 * the same way. The one-reference search speed is kept as the base for the later cost ratios.
 */
using System.Diagnostics;
using Batik.Engine.Imaging;
using Batik.Vision;
using Batik.Vision.Camera;
using Batik.Vision.Imaging;
using Batik.Vision.Tracking;
using OpenCvSharp;

namespace Batik.Bench.Vision;

/// <summary>
/// The tracker beside the textbook one on the same frames, in one run, with the ratios: following one cloth,
/// searching every frame, and full search with 1, 20 and 100 references in the library. Frames are handed
/// over grey and top row first, as the camera reader hands them to the tracker.
/// </summary>
public sealed class TrackerScalingBenchmark : IBenchmark
{
    public string Name => "vision.tracker-scaling";

    /// <summary>
    /// Must be at least 40, because the larger textbook runs take the first 40 frames.
    /// </summary>
    private const int Frames = 200;

    public void Run(BenchReport report)
    {
        OpenCvRuntime.LimitThreads(1);
        var chosen = BenchPictures.Batik(11);
        var frames = MovingClothFrames(chosen, out var intrinsics);
        // Together with the chosen cloth, these 99 distractors make the largest library of 100.
        // Their seeds, 1000 to 1098, differ from the chosen cloth's 11.
        var others = Enumerable.Range(0, 99).Select(i => BenchPictures.Batik(1000 + i, 384)).ToArray();
        try
        {
            using var textbookOne = Textbook(chosen, []);
            double textbookOneFps = Fps(frames, g => textbookOne.Process(g));
            report.Figure("baseline.textbook.fps.640x480.one-reference", textbookOneFps, "fps");

            using var one = LibraryOf(chosen, []);
            double following = TrackerFps(frames, one, intrinsics, follow: true);
            double search = TrackerFps(frames, one, intrinsics, follow: false);
            report.Figure("vision.tracker.fps.640x480.following-one-cloth", following, "fps");
            report.Figure("vision.tracker.fps.640x480.following-one-cloth.vs-textbook", following / textbookOneFps, "x");
            report.Figure("vision.tracker.fps.640x480.search-every-frame.one-reference", search, "fps");
            report.Figure("vision.tracker.following.cheaper-than-search", following / search, "x");

            foreach (int count in new[] { 20, 100 })
            {
                // The chosen cloth takes one place, so a count of 20 uses the first 19
                // distractors.
                using var library = LibraryOf(chosen, others[..(count - 1)]);
                using var textbook = Textbook(chosen, others[..(count - 1)]);
                double fps = TrackerFps(frames, library, intrinsics, follow: false);
                // The textbook tracker matches each frame against every reference in turn, so its
                // time grows with the library and 40 frames are used here. Fps divides by the
                // number of frames it was given, which keeps the ratio to the 200-frame run
                // meaningful.
                double baseline = Fps(frames[..40], g => textbook.Process(g));
                report.Figure($"vision.tracker.fps.640x480.search-every-frame.{count}-references", fps, "fps");
                report.Figure($"baseline.textbook.fps.640x480.{count}-references", baseline, "fps");
                report.Figure($"vision.tracker.fps.640x480.search-every-frame.{count}-references.vs-textbook", fps / baseline, "x");
                // Speeds are inverted into cost: if one reference gives 60 fps and 100 give 30,
                // the figure is 2, twice the time per frame.
                report.Figure($"vision.tracker.search.cost-{count}-vs-1-reference", search / fps, "x");
            }
        }
        finally
        {
            // The frames hold native memory and are shared by all the runs, so they are released
            // only here, also when a run throws.
            foreach (var f in frames) f.Dispose();
        }
    }

    /// <summary>A cloth moving smoothly in view (a hand-held camera), as grey top-down frames.</summary>
    private static Mat[] MovingClothFrames(Picture cloth, out CameraIntrinsics intrinsics)
    {
        using var camera = new SimulatedCameraSource(cloth, 640, 480, seed: 2);
        intrinsics = camera.SimulatedIntrinsics;
        var frames = new Mat[Frames];
        for (int i = 0; i < Frames; i++)
        {
            camera.SetPose(0.02 * Math.Sin(i * 0.05), 0.015 * Math.Cos(i * 0.04), 0.22 + 0.1 * (0.5 + 0.5 * Math.Sin(i * 0.03)), 30 * Math.Sin(i * 0.04), 25 * Math.Cos(i * 0.035), i * 1.5);
            frames[i] = PictureMat.ToGrey(camera.RenderFrame(i));
        }
        return frames;
    }

    /// <summary>
    /// Times a new pipeline through Fps and checks that it really tracked the cloth, since a
    /// tracker that finds nothing could post a meaningless speed.
    /// </summary>
    private static double TrackerFps(Mat[] frames, ReferenceImageLibrary library, CameraIntrinsics intrinsics, bool follow)
    {
        using var pipeline = new ImageTrackingPipeline(new TrackerSettings { FollowBetweenFrames = follow });
        int found = 0;
        double fps = Fps(frames, g =>
        {
            pipeline.Process(g, 0, library, intrinsics);
            if (pipeline.LastRejections["chosen"].Length == 0) found++;
        });
        // The callback also counts the ten warm-up calls: with 200 frames there are 210 calls, and
        // fewer than 133 finds stops the benchmark.
        if (found < frames.Length * 2 / 3) throw new InvalidOperationException($"the tracker found the cloth in only {found} of {frames.Length + 10} frames");
        return fps;
    }

    /// <summary>Frames per second over the frames, after the first ten as a warm-up.</summary>
    private static double Fps(Mat[] frames, Action<Mat> process)
    {
        // The warm-up frames are processed again in the timed loop, so the divisor is the full
        // array length. The array needs at least ten frames.
        for (int i = 0; i < 10; i++) process(frames[i]);
        var sw = Stopwatch.StartNew();
        foreach (var f in frames) process(f);
        return frames.Length / sw.Elapsed.TotalSeconds;
    }

    /// <summary>
    /// Schedules every picture before waiting for any, and throws if one job fails, so a returned
    /// library is complete. The caller disposes it. The name "chosen" must match the key TrackerFps
    /// looks up.
    /// </summary>
    private static ReferenceImageLibrary LibraryOf(Picture chosen, Picture[] others)
    {
        var library = ImageTracker.CreateRuntimeLibrary();
        var jobs = new List<AddReferenceImageJob> { library.ScheduleAddImageJob(chosen, "chosen", 0.1) };
        for (int i = 0; i < others.Length; i++) jobs.Add(library.ScheduleAddImageJob(others[i], $"other-{i:00}", 0.1));
        foreach (var job in jobs)
        {
            job.Completion.Wait();
            if (job.State != AddReferenceImageJobState.Success) throw new InvalidOperationException($"{job.Name}: {job.State}");
        }
        return library;
    }

    /// <summary>
    /// The chosen cloth comes first and so has index 0. Each grey picture can be released after
    /// Add, which keeps only keypoint positions and descriptors. The caller disposes the tracker,
    /// and with it those descriptors.
    /// </summary>
    private static TextbookTracker Textbook(Picture chosen, Picture[] others)
    {
        var textbook = new TextbookTracker();
        foreach (var p in others.Prepend(chosen))
        {
            using var grey = PictureMat.ToGrey(p);
            textbook.Add(grey);
        }
        return textbook;
    }
}
