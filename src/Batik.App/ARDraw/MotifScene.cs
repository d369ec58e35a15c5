/*
 * Builds a motif scene in code: the cameras, the sheet with the faded motif, the stroke component,
 * the on-device scorer and the screen. Build makes the world objects first and then calls
 * BuildScreen, because the buttons and the result panel are wired to them. The sheet's
 * PaperSurface also gives ARDraw the frame for its strokes, and the content id goes to both the
 * evaluator and the UIManager.
 */
using System.Numerics;
using Batik.App.ARScan;
using Batik.App.Kernel;
using Batik.App.Scoring;
using Batik.Engine;
using Batik.Engine.Core;
using Batik.Engine.Imaging;
using Batik.Engine.Rendering;
using Batik.Engine.UI;

namespace Batik.App.ARDraw;

/// <summary>
/// A built-in motif scene: the motif laid under a sheet of tracing paper, strokes drawn on the sheet, and the
/// tracing scored on the device (luminance score, statistic "DISTSInspired_" + content id, a copy on disk).
/// </summary>
public static class MotifScene
{
    public const float PaperSide = 0.3f;
    /// <summary>
    /// About 1/120 of the sheet's side: 0.0025 / 0.3 × 512 is roughly 4.3 pixels of the 512-pixel
    /// motif laid on it.
    /// </summary>
    public const float StrokeWidthMetres = 0.0025f;

    public static void Build(BatikContext context, MotifSceneEntry entry)
    {
        var theme = BatikTheme.Default;
        var motif = ShippedCatalogue.Motifs().FirstOrDefault(m => m.imageUrl == entry.PicturePath);
        var picture = ShippedCatalogue.PictureOf(motif);
        // A missing picture is logged but does not stop the build: the sheet stays without a
        // picture, the references are null, and a missing motif gives the title "Motif".
        if (picture is null) Log.Error("[MotifScene] no sample picture " + entry.PicturePath);

        var camera = GameObject.Create("Main Camera").AddComponent<Camera>();
        camera.BackgroundColor = BatikTheme.Indigo;
        camera.NearClipPlane = 0.01f;
        // The player sees the drawing layer together with layer 0, while the capture camera's mask
        // holds the drawing layer alone, which keeps the capture to the strokes.
        camera.CullingMask = RenderLayers.Mask(0, ARDraw.DrawingLayer);
        var paper = Paper(picture);
        var draw = GameObject.Create("ARDraw").AddComponent<ARDraw>();
        draw.arCamera = camera;
        draw.lineTemplate = TracingControls.LineTemplate(StrokeWidthMetres);
        draw.drawingRoot = GameObject.Create("Drawing Root").Transform;
        draw.captureCamera = TracingControls.CaptureCamera();
        draw.strokeSurface = paper;
        draw.referenceTexture = picture;

        var scorer = GameObject.Create("Local Scorer");
        var evaluator = scorer.AddComponent<DrawingEvaluator>();
        evaluator.arDraw = draw;
        // The evaluator gets the picture at full contrast; the faded one is only for the quad.
        evaluator.referenceTexture = picture;
        evaluator.contentId = entry.ContentId;
        evaluator.backend = context.Backend;
        var ssim = scorer.AddComponent<SSIMCalculator>();

        var canvas = UiFactory.Canvas("MainCanvas", theme, sortOrder: 10);
        var scaler = canvas.GameObject.GetComponent<CanvasScaler>()!;
        scaler.Mode = CanvasScaleMode.ScaleWithScreenSize;
        scaler.MatchWidthOrHeight = 1f;
        draw.uiRoot = canvas.GameObject;
        BuildScreen(canvas.RectTransform, theme, draw, evaluator, ssim, entry, motif?.nama ?? "Motif");
    }

    private static PaperSurface Paper(Picture? picture)
    {
        var go = GameObject.Create("Tracing_Paper");
        go.Transform.Position = new Vector3(0, 0, -0.5f);
        var quad = go.AddComponent<QuadRenderer>();
        quad.Picture = picture is null ? null : Faded(picture);
        quad.Size = new Vector2(PaperSide, PaperSide);
        var surface = go.AddComponent<PaperSurface>();
        // Must match the quad's size: the quad is what the player sees, while this size goes into
        // the frame whose Hit bounds where strokes can land.
        surface.size = new Vector2(PaperSide, PaperSide);
        return surface;
    }

    // The motif shows through the paper, pale enough that the strokes stand out on it.
    private static Picture Faded(Picture motif)
    {
        var small = PictureResampler.Resample(motif, 512, 512);
        var px = small.Pixels;
        // Each colour channel becomes 45% motif plus 55% of 243, cut to a whole number: 0 turns
        // into 133 and 255 into 248. The fourth byte, alpha, is left alone.
        for (int i = 0; i < px.Length; i += 4)
            for (int c = 0; c < 3; c++) px[i + c] = (byte)(px[i + c] * 0.45f + 243 * 0.55f);
        small.MarkChanged();
        return small;
    }

    /// <summary>
    /// The UIManager comes first because the evaluate button takes its handler; its status line,
    /// loading panel and result parts are then filled in as they are made.
    /// </summary>
    private static void BuildScreen(RectTransform root, UiTheme theme, ARDraw draw, DrawingEvaluator evaluator, SSIMCalculator ssim, MotifSceneEntry entry, string name)
    {
        var manager = root.GameObject.AddComponent<UIManager>();
        manager.drawingEvaluator = evaluator;
        manager.ssimCalculator = ssim;
        manager.contentId = entry.ContentId;

        var back = UiFactory.Button(root, "Back_Button", "← Kembali", theme, ButtonStyle.Secondary);
        ((RectTransform)back.Transform).Place(new Vector2(0, 1), new Vector2(150, 48), new Vector2(16, -14), new Vector2(0, 1));
        var leave = TracingControls.LeaveConfirmation(root, draw, () => SceneManager.LoadScene(SceneNames.Lobby));
        back.OnClick.AddListener(leave.Request);
        var title = UiFactory.Label(root, "Motif_Title_Text", "Jiplak motif: " + name, theme, TextStyle.Heading, theme.OnDark, TextAnchor.MiddleCenter);
        title.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(620, 40), new Vector2(0, -14), new Vector2(0.5f, 1));
        title.Wrap = false; title.Overflow = TextOverflow.Ellipsis;
        var hint = UiFactory.Label(root, "Motif_Hint", "Seret di atas kertas untuk menjiplak garis motif, lalu tekan Nilai gambar.", theme, TextStyle.Caption, theme.OnDark, TextAnchor.MiddleCenter);
        hint.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(760, 28), new Vector2(0, -54), new Vector2(0.5f, 1));

        TracingControls.Swatch(root, theme, draw);
        manager.statusText = TracingControls.StatusLine(root, theme);
        // One evaluate button beside undo, redo and clear makes four, so the bar is 4 × 172 + 3 ×
        // 10 = 718 units wide.
        TracingControls.ToolBar(root, theme, draw, ("Evaluate_Button", "Nilai gambar", manager.OnEvaluateButtonClicked, ButtonStyle.Primary));
        manager.loadingPanel = TracingControls.LoadingPanel(root, theme, "Menilai gambarmu…");

        var parts = ResultPanelView.Build(root, "FinalReport_Panel", "Hasil penilaian di perangkat");
        manager.Bind(parts);
        // Trying again only hides the result; the strokes are not touched, so the player carries
        // on with the same tracing.
        LobbyUi.RowButton(parts.Buttons, "TryAgain_Button", "Coba lagi", () => parts.Panel.SetActive(false), ButtonStyle.Secondary);
        LobbyUi.RowButton(parts.Buttons, "BackToLobby_Button", "Ke lobi", () => SceneManager.LoadScene(SceneNames.Lobby));
    }
}
