using System.Diagnostics;
using Batik.App.Customization;
using Batik.App.Customization.Capture;
using Batik.App.Customization.Squaring;
using Batik.Engine.Imaging;
using Batik.Vision.Camera;
using Batik.Bench.Vision;

namespace Batik.Bench.Customization;

/// <summary>
/// Capture and perspective figures: the framing analysis per 1280x720 camera frame (target 10 ms), the warp of
/// a 4000x3000 photo (target 0.2 s), and the hand-over of a 1080p picture to the customization session, its
/// PNG encoding included (target 150 ms).
/// </summary>
public sealed class CaptureBenchmark : IBenchmark
{
    public string Name => "customization.capture";

    public void Run(BenchReport report)
    {
        report.Figure("customization.framing-analysis.1280x720", FramingMilliseconds(), "ms/frame");
        report.Figure("customization.perspective-warp.4000x3000", WarpSeconds(), "s");
        report.Figure("customization.source-hand-over.1920x1080", HandOverMilliseconds(), "ms");
    }

    private static double FramingMilliseconds()
    {
        using var camera = new SimulatedCameraSource(BenchPictures.Batik(7), 1280, 720, seed: 4);
        const int frames = 60;
        var rendered = new Picture[frames];
        for (int i = 0; i < frames; i++)
        {
            camera.SetPose(0.01 * Math.Sin(i * 0.2), 0.01 * Math.Cos(i * 0.15), 0.22, 5 * Math.Sin(i * 0.1), 5 * Math.Cos(i * 0.1), 3 * Math.Sin(i * 0.05));
            rendered[i] = camera.RenderFrame(i);
        }
        using var analyzer = new FramingAnalyzer();
        var limits = new FramingLimits();
        for (int i = 0; i < 5; i++) analyzer.Analyze(rendered[i], limits);
        var sw = Stopwatch.StartNew();
        foreach (var frame in rendered) analyzer.Analyze(frame, limits);
        return sw.Elapsed.TotalMilliseconds / frames;
    }

    private static double WarpSeconds()
    {
        var photo = Photo(4000, 3000);
        var corners = new System.Numerics.Vector2[] { new(0.1f, 0.92f), new(0.88f, 0.95f), new(0.93f, 0.06f), new(0.05f, 0.1f) };
        SquaringWarp.Warp(photo, corners, 4096);
        var sw = Stopwatch.StartNew();
        const int runs = 3;
        for (int i = 0; i < runs; i++) SquaringWarp.Warp(photo, corners, 4096);
        return sw.Elapsed.TotalSeconds / runs;
    }

    // What the session does with a new source on its worker and then the main thread: PNG, then the cache file.
    private static double HandOverMilliseconds()
    {
        var picture = Photo(1920, 1080);
        string file = Path.Combine(Path.GetTempPath(), "batik-bench-" + CustomizationFlowSession.CachedImageFileName);
        Batik.Engine.Settings.AtomicFile.WriteAllBytes(file, PictureCodec.EncodePngFast(picture));
        var sw = Stopwatch.StartNew();
        const int runs = 5;
        for (int i = 0; i < runs; i++) Batik.Engine.Settings.AtomicFile.WriteAllBytes(file, PictureCodec.EncodePngFast(picture));
        double ms = sw.Elapsed.TotalMilliseconds / runs;
        File.Delete(file);
        return ms;
    }

    /// <summary>A photo-like picture: smooth shading with fine grain, so the PNG encoder has real work.</summary>
    private static Picture Photo(int width, int height)
    {
        var p = new Picture(width, height);
        var rng = new Random(5);
        var px = p.Pixels;
        for (int y = 0, i = 0; y < height; y++)
            for (int x = 0; x < width; x++, i += 4)
            {
                int grain = rng.Next(-6, 7);
                px[i] = (byte)Math.Clamp(120 + 60 * Math.Sin(x * 0.01) + grain, 0, 255);
                px[i + 1] = (byte)Math.Clamp(90 + 50 * Math.Cos(y * 0.013) + grain, 0, 255);
                px[i + 2] = (byte)Math.Clamp(60 + 30 * Math.Sin((x + y) * 0.007) + grain, 0, 255);
                px[i + 3] = 255;
            }
        p.MarkChanged();
        return p;
    }
}
