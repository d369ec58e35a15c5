/*
 * Builds two synthetic screens in code and measures how fast the engine can run them. Run
 * registers each scene under a name before starting a host or window that opens it by that name.
 * The scrolling lobby is stepped headless and then through the software rasteriser, the dense
 * button grid is stepped headless, and both are finally run in a real window if a display exists.
 * CountWidgets reports how large each screen really is, and BenchScroller keeps the lobby list in
 * motion.
 */
using System.Diagnostics;
using System.Numerics;
using Batik.App.Kernel;
using Batik.Engine;
using Batik.Engine.Core;
using Batik.Engine.Hosting;
using Batik.Engine.Raylib;
using Batik.Engine.Rendering;
using Batik.Engine.UI;

namespace Batik.Bench.UI;

/// <summary>
/// Frames per second of a lobby-like screen of 300 widgets (a scrolling list of motif rows with pictures, labels
/// and buttons, header and tab bar): headless (engine frame with layout, pointer routing and the draw list),
/// the software rasteriser, and the window under a display when one is available.
/// </summary>
public sealed class LobbyScreenBenchmark : IBenchmark
{
    public string Name => "ui.lobby-300";

    private const string SceneName = "Bench_UI_Lobby";

    public void Run(BenchReport report)
    {
        SceneRegistry.Register(SceneName, Build);
        var dir = Path.Combine(Path.GetTempPath(), "batik-bench-ui");
        int widgets;

        using (var host = HeadlessHost.Start(new EngineOptions { DataDir = dir, StartScene = SceneName, LogToFile = false }))
        {
            var list = new DrawList();
            // Hooks the building of the draw list into the host's frame, so the headless rate
            // includes that work as well as layout.
            host.Draw = () => FrameRenderer.BuildScreen(list);
            // Thirty frames pass untimed, so start-up and first layout stay out of the rate and
            // the widgets exist when they are counted.
            host.Step(30);
            widgets = CountWidgets();
            var watch = Stopwatch.StartNew();
            int frames = 0;
            // Stops at 3 seconds or 5000 frames, whichever comes first. The rate divides by
            // measured time, so either ending gives a valid figure.
            while (watch.Elapsed.TotalSeconds < 3 && frames < 5000) { host.Step(); frames++; }
            report.Figure("ui.lobby-300.widgets", widgets, "widgets");
            report.Figure("ui.lobby-300.headless-fps", frames / watch.Elapsed.TotalSeconds, "fps");
            report.Figure("ui.lobby-300.draw-commands", list.Commands.Count, "commands");

            watch.Restart();
            frames = 0;
            // Step is timed together with RenderScreen, so this is the rate of a whole frame with
            // rasterising, not of the rasteriser alone. The cap of 200 frames keeps the stage
            // short.
            while (watch.Elapsed.TotalSeconds < 2 && frames < 200) { host.RenderScreen(); host.Step(); frames++; }
            report.Figure("ui.lobby-300.software-raster-fps", frames / watch.Elapsed.TotalSeconds, "fps");
        }

        // The first host has been disposed by now, so CountWidgets below sees the dense scene's
        // canvases and not the lobby's.
        SceneRegistry.Register(DenseSceneName, BuildDense);
        using (var host = HeadlessHost.Start(new EngineOptions { DataDir = dir, StartScene = DenseSceneName, LogToFile = false }))
        {
            var list = new DrawList();
            host.Draw = () => FrameRenderer.BuildScreen(list);
            host.Step(30);
            var watch = Stopwatch.StartNew();
            int frames = 0;
            while (watch.Elapsed.TotalSeconds < 2 && frames < 5000) { host.Step(); frames++; }
            report.Figure("ui.dense-300.visible-widgets", CountWidgets(), "widgets");
            report.Figure("ui.dense-300.headless-fps", frames / watch.Elapsed.TotalSeconds, "fps");
        }

        // Without a display the bench ends here, with the headless figures already reported.
        if (!WindowHost.DisplayAvailable(out _)) return;
        foreach (var (scene, figure) in new[] { (SceneName, "ui.lobby-300.window-fps"), (DenseSceneName, "ui.dense-300.window-fps") })
        {
            // Nothing in this file moves the dense scene, so redrawing only on change could skip
            // its frames and inflate the rate. Run returns after 1200 frames; if those took 8
            // seconds, the figure is 150.
            var window = new WindowHost(new WindowOptions { Width = 1280, Height = 720, TargetFps = 0, ExitAfterFrames = 1200, Title = "Batik bench", RedrawOnlyOnChange = false });
            window.Run(new EngineOptions { DataDir = dir, StartScene = scene, LogToFile = false });
            if (window.SecondsRun > 0) report.Figure(figure, window.FramesRun / window.SecondsRun, "fps");
        }
    }

    private const string DenseSceneName = "Bench_UI_Dense";

    /// <summary>The worst case: 100 buttons (300 widgets: panel, label, button) all on the stage at once.</summary>
    private static void BuildDense(Scene scene)
    {
        var theme = BatikTheme.Default;
        var canvas = UiFactory.Canvas("Dense_Canvas", theme);
        UiFactory.PatternedBackground(canvas.Transform, theme);
        var grid = UiFactory.Rect(canvas.Transform, "Grid");
        grid.Stretch(10);
        var g = grid.GameObject.AddComponent<GridLayoutGroup>();
        // Five columns turn 100 cells into 20 rows. The grid needs 5 × 84 + 4 × 2 = 428 units
        // across and 20 × 74 + 19 × 4 = 1556 down, so changing the count, cell size or spacing
        // changes how much fits on the stage.
        g.CellSize = new Vector2(84, 74); g.Spacing = new Vector2(2, 4);
        g.Constraint = GridConstraint.FixedColumnCount; g.ConstraintCount = 5;
        for (int i = 0; i < 100; i++)
            UiFactory.Button(grid, "Cell_" + i, (i % 3 == 0 ? "★ " : "→ ") + (i + 1), theme, i % 2 == 0 ? ButtonStyle.Primary : ButtonStyle.Secondary);
    }

    /// <summary>Graphics and interactive widgets on the screen canvases.</summary>
    private static int CountWidgets()
    {
        // Counts components, not objects: a button made of a panel, a label and the button itself
        // adds 3. A canvas nested inside another would have its widgets counted under both.
        int n = 0;
        foreach (var c in GameObject.FindObjectsOfType<Canvas>())
            n += c.GameObject.GetComponentsInChildren<Graphic>(true).Count + c.GameObject.GetComponentsInChildren<Selectable>(true).Count;
        return n;
    }

    /// <summary>
    /// Lays out three bands: a header 80 high along the top, a tab bar 70 high along the bottom,
    /// and the scrolling list between them.
    /// </summary>
    private static void Build(Scene scene)
    {
        var theme = BatikTheme.Default;
        var canvas = UiFactory.Canvas("Lobby_Canvas", theme);
        var root = canvas.RectTransform;
        UiFactory.PatternedBackground(root, theme);
        var header = UiFactory.Panel(root, "Header", theme, theme.Ink, radius: 0);
        // Anchoring to both top corners makes the width follow the root, so SizeDelta gives no
        // extra width and a fixed height of 80. The tab bar does the same along the bottom edge.
        header.RectTransform.AnchorMin = new Vector2(0, 1); header.RectTransform.AnchorMax = Vector2.One;
        header.RectTransform.Pivot = new Vector2(0.5f, 1); header.RectTransform.SizeDelta = new Vector2(0, 80);
        UiFactory.Label(header.Transform, "Title", "Katalog Motif", theme, TextStyle.Title, theme.OnDark).RectTransform.Place(new Vector2(0, 0.5f), new Vector2(300, 40), new Vector2(20, 0));
        var scroll = UiFactory.ScrollView(root, "Lobby_Scroll", theme, background: theme.Background.WithAlpha(0));
        var srt = (RectTransform)scroll.Transform;
        // These offsets repeat the header's 80 and the tab bar's 70 and must change with them, or
        // the list slides under a band or leaves a gap. On a root 720 high the list gets 570.
        srt.Stretch(); srt.OffsetMax = new Vector2(0, -80); srt.OffsetMin = new Vector2(0, 70);
        var names = new[] { "Kawung", "Parang", "Truntum", "Mega Mendung", "Sekar Jagad", "Sidomukti" };
        // The six tiles are made once and shared, so each serves 8 of the 48 rows. Colours
        // alternate by index.
        var pictures = names.Select((_, i) => BatikTheme.KawungTile(64, i % 2 == 0 ? BatikTheme.Sogan : BatikTheme.Indigo)).ToArray();
        for (int i = 0; i < 48; i++)
        {
            // The rows alone need 48 × 84 = 4032 units, far more than the visible band, so there
            // is always something to scroll.
            var row = UiFactory.Panel(scroll.Content!, "Row_" + i, theme, theme.Surface, shadow: true).WithLayoutSize(84);
            UiFactory.Image(row.Transform, "Thumb", pictures[i % pictures.Length]).RectTransform.Place(new Vector2(0, 0.5f), new Vector2(64, 64), new Vector2(10, 0));
            // The text starts at 86, clear of the thumbnail that ends at 10 + 64 = 74. Offsets of
            // 12 and -14 put the name above the row's middle and the stars below it. Row index 7
            // wraps to the second name and reads "Parang #8".
            UiFactory.Label(row.Transform, "Name", $"{names[i % names.Length]} #{i + 1}", theme, TextStyle.Body).RectTransform.Place(new Vector2(0, 0.5f), new Vector2(180, 28), new Vector2(86, 12));
            UiFactory.Label(row.Transform, "Stars", i % 3 == 0 ? "★★★☆☆ → lanjut" : "★★★★★ ✓ selesai", theme, TextStyle.Caption, theme.InkMuted).RectTransform.Place(new Vector2(0, 0.5f), new Vector2(180, 24), new Vector2(86, -14));
            UiFactory.Button(row.Transform, "Open", "Buka", theme).RectTransform().Place(new Vector2(1, 0.5f), new Vector2(90, 44), new Vector2(-10, 0));
        }
        var tabs = UiFactory.Panel(root, "Tabs", theme, theme.Surface, radius: 0);
        tabs.RectTransform.AnchorMin = Vector2.Zero; tabs.RectTransform.AnchorMax = new Vector2(1, 0);
        tabs.RectTransform.Pivot = new Vector2(0.5f, 0); tabs.RectTransform.SizeDelta = new Vector2(0, 70);
        var h = UiFactory.HorizontalLayout(tabs.RectTransform, 6, RectOffset.All(8));
        // Lets the four tabs share the bar's width, whatever the length of their captions.
        h.ChildForceExpandWidth = true;
        foreach (var t in new[] { "Beranda", "Katalog", "Kuis", "Profil" })
            UiFactory.Button(tabs.Transform, "Tab_" + t, t, theme, ButtonStyle.Ghost);
        scroll.Content!.GameObject.AddComponent<BenchScroller>().Scroll = scroll;
    }

    /// <summary>Keeps the list moving so every frame lays out and draws fresh positions.</summary>
    private sealed class BenchScroller : Component
    {
        /// <summary>
        /// Set only after AddComponent has returned, hence nullable and checked in Update.
        /// </summary>
        public ScrollRect? Scroll;
        protected override void Update()
        {
            // The sine is scaled from -1..1 to 0..1, the range of a normalised position. It starts
            // at 0.5, reaches 1 after about 1.57 seconds and 0 after about 4.71, and repeats about
            // every 6.28.
            if (Scroll != null) Scroll.VerticalNormalizedPosition = 0.5f + 0.5f * MathF.Sin(Time.TimeSinceStart);
        }
    }
}

internal static class BenchUiExtensions
{
    /// <summary>
    /// A method rather than a property, so callers write RectTransform() with parentheses, as the
    /// row buttons do. The cast throws for a component whose Transform is not a RectTransform, so
    /// use it on UI objects only.
    /// </summary>
    public static RectTransform RectTransform(this Component c) => (RectTransform)c.Transform;
}
