/*
 * Assembles the tracing scene from objects made in code. Build sets up the camera rig and the
 * cloth tracking, then the stroke component, then the canvas, and hands each part the references
 * it needs. The ARDraw made by Strokes is the link between them: the surface tells it where
 * strokes lie, the canvas is what it hides for a capture, and QuickPanel gives it what its own
 * evaluation uses. UIManager_AR runs the full evaluation over the same uploader and similarity
 * service. The chosen motif is read while building, so it must be selected beforehand.
 */
using System.Numerics;
using Batik.App.ARScan;
using Batik.App.Catalogue;
using Batik.App.Kernel;
using Batik.App.Scoring;
using Batik.App.Storage;
using Batik.Engine.Core;
using Batik.Engine.Imaging;
using Batik.Engine.Rendering;
using Batik.Engine.UI;
using Batik.Vision.Camera;
using Batik.Vision.Engine;

namespace Batik.App.ARDraw;

/// <summary>
/// The tracing scene "AR_BatikUniversalDraw": the camera and the tracker of the chosen motif's cloth, strokes
/// drawn with the mouse or a finger on the tracked cloth, the guide panel, the swatch, the stroke tools, the
/// evaluation through the similarity service and its result panel, and a quick evaluation on the local panel.
/// </summary>
public static class ARDrawScene
{
    public const string Name = SceneNames.ArDraw;
    /// <summary>
    /// World units, since strokes are drawn in world space. A capture fits the cloth's longer side
    /// into 512 pixels, so on a cloth 0.2 m long one pixel is about 0.0004 m and a stroke is about
    /// two pixels wide.
    /// </summary>
    public const float StrokeWidthMetres = 0.0008f;

    /// <summary>Where the simulated cloth lies: centred and near, so there is room to trace on it.</summary>
    public static SimulatedClothPose ClothPose { get; set; } = new(0, -0.005, 0.22, 6, -4, 2);

    /// <summary>
    /// ControlsHint begins with this text, so a change here shows in both hints.
    /// </summary>
    public const string DrawHint = "Seret di atas kain untuk menggambar.";
    public const string ControlsHint = DrawHint + " Kamera simulasi: panah / Ctrl+seret geser kain, Ctrl+roda jarak.";

    public static void Build(Scene scene, BatikContext context)
    {
        ARSceneSetup.Prepare(context);
        var theme = BatikTheme.Default;
        // The pose is passed as a function, so the rig reads ClothPose when it calls it, not when
        // this line runs. The mask covers the layer NewStroke puts strokes on, the one
        // CaptureStrokes renders alone.
        var (session, camera, manager) = ARTrackingRig.Build(RenderLayers.Mask(ARDraw.DrawingLayer), () => ClothPose, out var opened);
        // The simulated cloth's keys are named only while it is the camera; they do nothing to a webcam or a file.
        bool simulated = opened == null || opened.Used.Kind == CameraSourceKind.Simulated;
        ARSceneSetup.CatalogueServices(context);

        var loader = GameObject.Create("ARDynamicImageLoader").AddComponent<ARDynamicImageLoader>();
        loader.trackedImageManager = manager;
        var presenter = session.GameObject.AddComponent<SimulatedClothPresenter>();
        presenter.session = session;
        presenter.loader = loader;

        // While this surface has no Frame, ARDraw places points half a metre in front of the
        // camera and captures from the player's view instead of straight onto the cloth.
        var surface = GameObject.Create("Tracked Cloth Surface").AddComponent<TrackedClothSurface>();
        surface.trackedImageManager = manager;
        var draw = Strokes(camera, surface);

        var canvas = UiFactory.Canvas("MainCanvas", theme, sortOrder: 10);
        var scaler = canvas.GameObject.GetComponent<CanvasScaler>()!;
        scaler.Mode = CanvasScaleMode.ScaleWithScreenSize;
        scaler.MatchWidthOrHeight = 1f;
        var root = canvas.RectTransform;
        // CaptureWithoutUi deactivates this object during a capture, so whatever is put under the
        // canvas, and the managers added to it, goes inactive with it. ARDraw, which runs the
        // capture, has an object of its own.
        draw.uiRoot = canvas.GameObject;
        // A null opened counts as simulated, so the hint with the keys appears then too.
        var status = BuildScreen(root, theme, context, draw, simulated ? ControlsHint : DrawHint);
        var hint = surface.GameObject.AddComponent<TrackingHint>();
        hint.surface = surface;
        hint.status = status;
    }

    /// <summary>
    /// Sets only what drawing and capturing need. Build adds uiRoot and QuickPanel the evaluation
    /// fields, so both must run before a quick score can work.
    /// </summary>
    private static ARDraw Strokes(Camera camera, IStrokeSurface surface)
    {
        var go = GameObject.Create("ARDraw");
        var draw = go.AddComponent<ARDraw>();
        draw.arCamera = camera;
        draw.lineTemplate = TracingControls.LineTemplate(StrokeWidthMetres);
        draw.drawingRoot = GameObject.Create("Drawing Root").Transform;
        draw.captureCamera = TracingControls.CaptureCamera();
        draw.strokeSurface = surface;
        return draw;
    }

    private static ARScanStatusUI BuildScreen(RectTransform root, UiTheme theme, BatikContext context, ARDraw draw, string hintText)
    {
        // Both evaluations share this uploader and similarity service. The saver goes to
        // UIManager_AR alone, so the quick score has nothing to store progress with.
        var services = GameObject.Create("Evaluation Services");
        var uploader = services.AddComponent<CloudinaryUploader>();
        uploader.uploadFolder = "submissions";
        var similarity = services.AddComponent<ImageSimilarityAPI>();
        similarity.context = context;
        var saver = services.AddComponent<PlayFabSubmissionSaver>();
        saver.context = context;

        var status = ARScanScene.BuildStatusLine(root, theme);
        var guide = GuidePanel(root, theme, context, hintText);
        var manager = root.GameObject.AddComponent<UIManager_AR>();
        manager.context = context;
        manager.arDraw = draw;
        manager.uploader = uploader;
        manager.similarityAPI = similarity;
        manager.playFabSaver = saver;
        manager.guide = guide;

        var back = UiFactory.Button(root, "Back_Button", "← Kembali", theme, ButtonStyle.Secondary);
        ((RectTransform)back.Transform).Place(new Vector2(0, 1), new Vector2(150, 48), new Vector2(16, -14), new Vector2(0, 1));
        // The back button goes through leave.Request, while BackToList_Button on the result panel
        // calls the same manager method directly.
        var leave = TracingControls.LeaveConfirmation(root, draw, manager.BackToMainMenu_FromARDraw);
        back.OnClick.AddListener(leave.Request);
        var title = UiFactory.Label(root, "Motif_Title_Text", "Jiplak: " + (SelectedBatikSession.CurrentMotif?.nama ?? "-"), theme, TextStyle.Heading, theme.OnDark, TextAnchor.MiddleCenter);
        title.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(520, 40), new Vector2(0, -14), new Vector2(0.5f, 1));
        title.Wrap = false; title.Overflow = TextOverflow.Ellipsis;

        TracingControls.Swatch(root, theme, draw);
        // A second status line, for messages from the evaluations; the one from BuildStatusLine is
        // returned to Build for TrackingHint.
        manager.statusText = TracingControls.StatusLine(root, theme);
        TracingControls.ToolBar(root, theme, draw,
            ("Evaluate_Button", "Nilai gambar", manager.OnEvaluateButtonClicked, ButtonStyle.Primary),
            ("QuickEvaluate_Button", "Skor cepat", draw.SaveAndEvaluateDrawing, ButtonStyle.Secondary));
        manager.loadingPanel = TracingControls.LoadingPanel(root, theme, "Menilai gambarmu…");
        ResultPanel(root, manager);
        QuickPanel(root, draw, uploader, similarity, guide, manager);
        return status;
    }

    private static ARDrawSceneController GuidePanel(RectTransform root, UiTheme theme, BatikContext context, string hintText)
    {
        var card = UiFactory.Panel(root, "Guide_Panel", theme, theme.Surface.WithAlpha(235), shadow: true, radius: 14);
        // The rows below are placed by hand from the card's top: picture 38 to 238, name 244 to
        // 278, hint 282 to 372, which is the full height. Making one row taller means moving those
        // under it and enlarging the card.
        card.RectTransform.Place(new Vector2(1, 1), new Vector2(250, 372), new Vector2(-16, -14), new Vector2(1, 1));
        var heading = UiFactory.Label(card.Transform, "Guide_Heading", "Panduan", theme, TextStyle.Caption, theme.InkMuted, TextAnchor.MiddleLeft);
        heading.RectTransform.Place(new Vector2(0, 1), new Vector2(220, 24), new Vector2(16, -10), new Vector2(0, 1));
        var preview = UiFactory.Image(card.Transform, "Preview_Image", null, preserveAspect: true);
        preview.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(200, 200), new Vector2(0, -38), new Vector2(0.5f, 1));
        preview.CornerRadius = 10;
        preview.Color = Color32.Clear; // until the picture arrives
        var name = UiFactory.Label(card.Transform, "Guide_Title_Text", "", theme, TextStyle.Heading, theme.Ink, TextAnchor.MiddleCenter);
        name.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(226, 34), new Vector2(0, -244), new Vector2(0.5f, 1));
        name.Overflow = TextOverflow.Ellipsis; name.Wrap = false;
        var hint = UiFactory.Label(card.Transform, "Guide_Hint", hintText, theme, TextStyle.Caption, theme.InkMuted, TextAnchor.UpperLeft);
        hint.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(222, 90), new Vector2(0, -282), new Vector2(0.5f, 1));
        hint.AutoSize = true; hint.MinSize = 11; hint.MaxSize = theme.CaptionSize;
        // Its Start fills the empty title and loads the picture once the player is signed in or
        // the wait runs out. With storage left unset it uses SupabaseStorage.Instance.
        var controller = card.GameObject.AddComponent<ARDrawSceneController>();
        controller.context = context;
        controller.titleText = name;
        controller.previewImage = preview;
        return controller;
    }

    private static void ResultPanel(RectTransform root, UIManager_AR manager)
    {
        var parts = ResultPanelView.Build(root, "FinalReport_Panel", "Hasil penilaian");
        manager.Bind(parts);
        LobbyUi.RowButton(parts.Buttons, "TryAgain_Button", "Coba lagi", manager.CloseResult, ButtonStyle.Secondary);
        LobbyUi.RowButton(parts.Buttons, "BackToList_Button", "Daftar motif", manager.BackToMainMenu_FromARDraw);
    }

    // The quick evaluation shows its score on the local scorer's panel and stores no progress.
    private static void QuickPanel(RectTransform root, ARDraw draw, CloudinaryUploader uploader, ImageSimilarityAPI similarity, ARDrawSceneController guide, UIManager_AR manager)
    {
        var parts = ResultPanelView.Build(root, "QuickReport_Panel", "Skor cepat");
        var panel = root.GameObject.AddComponent<UIManager>();
        panel.Bind(parts);
        LobbyUi.RowButton(parts.Buttons, "QuickClose_Button", "Tutup", () => parts.Panel.SetActive(false), ButtonStyle.Secondary);
        draw.uploader = uploader;
        draw.similarityAPI = similarity;
        draw.resultPanel = panel;
        // While referenceTexture is null, the overlay is drawn from the guide's picture; if that
        // has not loaded yet, the score is shown without an overlay.
        draw.guide = guide;
        draw.ReferenceUrl = SelectedBatikData.ImageUrl;
        // Looks statusText up at each message, and drops the message when there is none.
        draw.onStatus = message => { if (manager.statusText is { } t) t.Value = message; };
    }
}
