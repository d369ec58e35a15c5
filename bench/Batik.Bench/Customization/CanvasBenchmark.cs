/*
 * Measures the customization canvas in three passes that run one after the other in Run. A
 * headless host and then a real window both start the scene that Build registers, in which
 * BenchDragger adds the layers and keeps one moving. Between them, StrokeFigures times free-draw
 * segments on a bare page and then counts frames until a stroke shows in a second headless scene.
 * The static fields link Run to the scene: the cut-outs must exist before a host starts, and the
 * export time measured inside the window comes back through _windowExportSeconds.
 */
using System.Diagnostics;
using System.Numerics;
using Batik.App.Customization;
using Batik.App.Customization.Canvas;
using Batik.App.Customization.Export;
using Batik.App.Customization.FreeDraw;
using Batik.App.Kernel;
using Batik.Engine.Core;
using Batik.Engine.Hosting;
using Batik.Engine.Imaging;
using Batik.Engine.Raylib;
using Batik.Engine.Rendering;
using Batik.Engine.UI;

namespace Batik.Bench.Customization;

/// <summary>
/// The composition canvas with 30 layers of 1024 x 1024 cut-outs, one of them dragged every frame: frames per second
/// headless and in the window with the frame cap off, the time to render and encode the download, and how long a
/// free-draw stroke segment takes to reach the picture (and in how many frames it is on the screen).
/// </summary>
public sealed class CanvasBenchmark : IBenchmark
{
    public string Name => "ui.customization-canvas";

    private const string SceneName = "Bench_Customization_Canvas";
    private const int Layers = 30, Side = 1024;
    private static Picture[]? _cutouts;
    /// <summary>
    /// Stays at -1 until the window run has timed an export, so Run can tell "not measured" from a
    /// very short time and leave the figure out.
    /// </summary>
    private static double _windowExportSeconds = -1;

    public void Run(BenchReport report)
    {
        // Built before any host starts, because BenchDragger.Start reads the array without a null
        // check. Both the headless and the window scene then share the same 30 pictures.
        _cutouts ??= Enumerable.Range(0, Layers).Select(Cutout).ToArray();
        SceneRegistry.Register(SceneName, Build);
        var dir = Path.Combine(Path.GetTempPath(), "batik-bench-canvas");
        using (var host = HeadlessHost.Start(new EngineOptions { DataDir = dir, StartScene = SceneName, LogToFile = false }))
        {
            var list = new DrawList();
            host.Draw = () => FrameRenderer.BuildScreen(list);
            // These frames let BenchDragger.Start add its layers before the layer count is
            // reported and the clock starts.
            host.Step(10);
            var controller = GameObject.FindObjectOfType<CustomizationCanvasController>()!;
            report.Figure("ui.customization-canvas.layers", controller.LayerCount, "layers");
            var watch = Stopwatch.StartNew();
            int frames = 0;
            // Stops after 3 seconds or 5000 frames, whichever comes first. The figure divides by
            // the time really elapsed, so either ending gives a true rate.
            while (watch.Elapsed.TotalSeconds < 3 && frames < 5000) { host.Step(); frames++; }
            report.Figure("ui.customization-canvas.headless-fps", frames / watch.Elapsed.TotalSeconds, "fps");
            // The first export also converts the 30 cut-outs for the software rasteriser; later ones reuse them.
            report.Figure("ui.customization-canvas.headless-first-export-seconds", TimeExport(controller.Composition), "s");
            report.Figure("ui.customization-canvas.headless-export-seconds", TimeExport(controller.Composition), "s");
        }
        StrokeFigures(report, dir);

        // Without a display the benchmark ends here, with the headless and stroke figures already
        // printed and no window figures.
        if (!WindowHost.DisplayAvailable(out _)) return;
        // ExitAfterFrames has to stay above the 600th update, at which BenchDragger times its
        // export; a shorter run would print no window export figure.
        var window = new WindowHost(new WindowOptions { Width = 1280, Height = 720, TargetFps = 0, ExitAfterFrames = 1500, Title = "Batik bench" });
        window.Run(new EngineOptions { DataDir = dir, StartScene = SceneName, LogToFile = false });
        if (window.SecondsRun > 0) report.Figure("ui.customization-canvas.window-fps", window.FramesRun / window.SecondsRun, "fps");
        if (_windowExportSeconds >= 0) report.Figure("ui.customization-canvas.window-export-seconds", _windowExportSeconds, "s");
    }

    /// <summary>Off-screen render at the export size plus the PNG encoding, as a download does before the album.</summary>
    private static double TimeExport(CanvasComposition composition)
    {
        var watch = Stopwatch.StartNew();
        var picture = CompositionExport.RenderDownload(composition, new ExportSettings());
        PictureCodec.EncodePng(picture);
        return watch.Elapsed.TotalSeconds;
    }

    private static void StrokeFigures(BenchReport report, string dir)
    {
        // This part drives the page directly, with no host or scene, so the time per segment
        // covers the drawing work alone.
        var page = FreeDrawPage.Blank(Side, Side);
        page.Press(new Vector2(100, 100), 1);
        var watch = Stopwatch.StartNew();
        int segments = 0;
        for (int i = 1; i <= 400; i++, segments++)
        {
            // The path is a sawtooth: x moves 2 per step while y climbs by 3 and falls back every
            // 40 steps. For example i = 39 gives (178, 217) and i = 40 gives (180, 100), so short
            // and long segments are both in the average.
            page.Drag(new Vector2(100 + i * 2, 100 + (i % 40) * 3), 1);
            // Flushing after every drag makes each segment pay for its own update instead of
            // letting several be merged into one.
            page.Flush();
        }
        page.Release(new Vector2(900, 200), 1);
        report.Figure("ui.freedraw.segment-ms", watch.Elapsed.TotalMilliseconds / segments, "ms");

        SceneRegistry.Register("Bench_FreeDraw", _ => FreeDrawPanel.Build(LobbyUi.RootCanvas("Bench_Root", 0).Transform, null, null));
        using var host = HeadlessHost.Start(new EngineOptions { DataDir = dir, StartScene = "Bench_FreeDraw", LogToFile = false });
        host.Step(3);
        var free = GameObject.FindObjectOfType<FreeDrawController>()!;
        var area = free.mainCanvas!;
        // Turns fractions of the drawing area into screen coordinates, so the stroke lands inside
        // the area whatever its layout: u = 0.2, v = 0.5 is a fifth of the way across at
        // mid-height.
        Vector2 At(float u, float v) => Vector2.Transform(new Vector2(area.Rect.XMin + u * area.Rect.Width, area.Rect.YMin + v * area.Rect.Height), area.LocalToScreen);
        var a = At(0.2f, 0.5f);
        host.Input.MoveMouse(a.X, a.Y);
        // The pointer move, the press and the long move each get their own frame, so the stroke
        // starts at a and not at b.
        host.Step();
        host.Input.Press();
        host.Step();
        int frames = 0;
        var b = At(0.6f, 0.5f);
        host.Input.MoveMouse(b.X, b.Y);
        // The midpoint lies 0.4 of the way across, on the line from a to b but away from both
        // ends, so only the drawn segment can darken it, not the dot of the press.
        var probe = (a + b) / 2;
        // Counts frames until the red value at the probe falls to 40 or below. The row is flipped
        // because picture rows run opposite to screen y. At least one frame is counted, and the
        // limit of 10 ends the wait if the ink does not appear.
        do { host.Step(); frames++; }
        while (frames < 10 && host.RenderScreen().GetPixel((int)probe.X, Batik.Engine.Platform.Screen.Height - 1 - (int)probe.Y).R > 40);
        host.Input.Release();
        host.Step();
        report.Figure("ui.freedraw.stroke-to-screen-frames", frames, "frames");
    }

    /// <summary>A round cut-out with a woven pattern, transparent outside the circle.</summary>
    private static Picture Cutout(int index)
    {
        var p = new Picture(Side, Side);
        var ink = new[] { BatikTheme.Sogan, BatikTheme.Indigo, BatikTheme.Mengkudu, BatikTheme.Leaf, BatikTheme.SogaGold }[index % 5];
        var px = p.Pixels;
        for (int y = 0; y < Side; y++)
            for (int x = 0; x < Side; x++)
            {
                float dx = x - Side / 2f, dy = y - Side / 2f;
                // Keeps pixels within 512 of the centre; the others are skipped and keep the new
                // picture's initial value.
                if (dx * dx + dy * dy > Side * Side / 4f) continue;
                // Squares of 64 pixels alternate between ink and cream, and the index shifts the
                // pattern by one square. With index 0, the pixel (512, 70) gives 8 + 1 = 9, which
                // is odd, so it is cream.
                var c = ((x / 64) + (y / 64) + index) % 2 == 0 ? ink : BatikTheme.WaxCream;
                int i = (y * Side + x) * 4;
                px[i] = c.R; px[i + 1] = c.G; px[i + 2] = c.B; px[i + 3] = 255;
            }
        return p;
    }

    private static void Build(Scene scene)
    {
        var root = LobbyUi.RootCanvas("Bench_Root", 0);
        var controller = CustomizationCanvasPanel.Build(root.Transform, null, null, null);
        // The controller is assigned here, before the component's first frame, since Start and
        // Update use it unchecked.
        controller.GameObject.AddComponent<BenchDragger>().controller = controller;
    }

    /// <summary>Drags the selected layer in a circle, as a finger would, and exports once in the window.</summary>
    private sealed class BenchDragger : Component
    {
        public CustomizationCanvasController? controller;
        private int _frame;

        /// <summary>The layers go in once the panel has found its parts, as the session's cut-outs would.</summary>
        protected override void Start()
        {
            for (int i = 0; i < Layers; i++)
            {
                var layer = controller!.AddElement(_cutouts![i], "bench" + i, null)!;
                controller.Composition.SetScale(layer.Model!, 0.35f);
                // Lays the layers out as 6 columns by 5 rows, 60 apart and centred on the origin.
                // Layer 7 is in column 1, row 1, and goes to (-90, -60).
                controller.Composition.MoveTo(layer.Model!, new Vector2((i % 6 - 2.5f) * 60, (i / 6 - 2f) * 60));
            }
        }

        protected override void Update()
        {
            var c = controller!.Composition;
            if (c.Selected is { } layer)
            {
                float t = Batik.Engine.Time.TimeSinceStart * 2;
                // Follows a circle of radius 80 at 2 radians per second. The position comes from
                // time, not from the frame count, so the speed is the same at any frame rate.
                c.MoveTo(layer, new Vector2(MathF.Cos(t), MathF.Sin(t)) * 80);
            }
            // The equality holds on one update only, which gives a single export. The renderer
            // test keeps the headless run, which can also reach 600 updates, from exporting inside
            // its timed loop.
            if (++_frame == 600 && RenderBackend.Current is not SoftwareRenderer) _windowExportSeconds = TimeExport(c);
        }
    }
}
