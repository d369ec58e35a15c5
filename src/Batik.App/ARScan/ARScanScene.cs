/*
 * Builds the scan scene in code, from the camera rig to the buttons. Build first prepares the
 * scene, then makes the tracking rig, the catalogue services, the content template and the canvas,
 * and after these the loader, recogniser, spawn manager and cloth presenter, wired through their
 * public fields. The image manager that comes from the rig links them: loader, recogniser and
 * spawn manager get the same one. The helper methods each make one piece of interface under the
 * canvas root. The class holds no state of its own; what changes while the scene runs lives in the
 * components.
 */
using System.Numerics;
using Batik.App.CameraSetup;
using Batik.App.Catalogue;
using Batik.App.Kernel;
using Batik.Engine.Core;
using Batik.Engine.Imaging;
using Batik.Engine.Rendering;
using Batik.Engine.UI;
using Batik.Vision.Camera;
using Batik.Vision.Engine;

namespace Batik.App.ARScan;

/// <summary>
/// The AR scan scene "AR_BatikUniversal": the live camera behind the world, the tracked cloth's content, the
/// status line, the reset and draw buttons, the way back to the lobby's AR motif list, and (with the simulated
/// camera) a chooser for the cloth on the table and a hint naming its controls.
/// </summary>
public static class ARScanScene
{
    public const string Name = SceneNames.ArScan;
    /// <summary>
    /// The rig receives this layer as a mask and the content template as its layer number; both
    /// must come from the same constant to match.
    /// </summary>
    public const int ArLayer = 9;

    public const string ControlsHint =
        "Kamera simulasi: panah / Ctrl+seret geser kain · Ctrl+roda jarak · Ctrl+seret kanan miring · Q/E putar kain\n" +
        "Konten AR: seret untuk memutar · roda / cubit untuk ukuran · Atur ulang mengembalikan";

    public static void Build(Scene scene, BatikContext context)
    {
        // Must come before the title is made below: it may choose a preview motif, and the title
        // reads CurrentMotif once, at build time.
        ARSceneSetup.Prepare(context);
        var theme = BatikTheme.Default;

        // The pose is passed as a function, so ClothPose is read when the rig asks for it. The
        // opened camera comes back through the out parameter and may be null.
        var (session, cam, manager) = ARTrackingRig.Build(RenderLayers.Mask(ArLayer), () => ARScanSceneOptions.ClothPose, out var camera);
        // No opened camera counts as simulated too, so the cloth chooser and the hint also appear
        // then.
        bool simulated = camera == null || camera.Used.Kind == CameraSourceKind.Simulated;
        var sessionGo = session.GameObject;

        ARSceneSetup.CatalogueServices(context);

        var template = ARContentTemplate.Build(ArLayer);

        var canvas = UiFactory.Canvas("MainCanvas", theme, sortOrder: 10);
        var scaler = canvas.GameObject.GetComponent<CanvasScaler>()!;
        // The camera view fills the window; the controls sit along its edges rather than on a phone stage.
        scaler.Mode = CanvasScaleMode.ScaleWithScreenSize;
        scaler.MatchWidthOrHeight = 1f;
        var root = canvas.RectTransform;
        var navigation = canvas.GameObject.AddComponent<ARScanNavigation>();

        BuildStatusLine(root, theme);
        // The back button needs no further wiring, so it is dropped here; reset and draw go to the
        // spawn manager below.
        var (_, reset, draw) = BuildButtons(root, theme, navigation);
        var title = UiFactory.Label(root, "Motif_Title_Text", "Pindai: " + (SelectedBatikSession.CurrentMotif?.nama ?? "-"), theme, TextStyle.Heading, theme.OnDark, TextAnchor.MiddleCenter);
        title.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(520, 40), new Vector2(0, -14), new Vector2(0.5f, 1));
        title.Wrap = false; title.Overflow = TextOverflow.Ellipsis;

        var loaderGo = GameObject.Create("ARDynamicImageLoader");
        var loader = loaderGo.AddComponent<ARDynamicImageLoader>();
        loader.trackedImageManager = manager;
        var recogniser = loaderGo.AddComponent<CatalogueRecogniser>();
        recogniser.session = session;
        recogniser.loader = loader;
        recogniser.trackedImageManager = manager;

        var spawnGo = GameObject.Create("ARDynamicSpawnManager");
        var spawn = spawnGo.AddComponent<ARDynamicSpawnManager>();
        spawn.trackedImageManager = manager;
        spawn.contentTemplate = template;
        spawn.letsDrawButton = draw.GameObject;
        spawn.resetButton = reset;
        // Copied once: a later change to the option takes effect when the scene is built again.
        spawn.scanTimeoutSeconds = ARScanSceneOptions.ScanTimeoutSeconds;

        // The presenter is added with a real camera as well; only its on-screen controls depend on
        // the simulated one.
        var presenter = sessionGo.AddComponent<SimulatedClothPresenter>();
        presenter.session = session;
        presenter.loader = loader;
        // Set before BuildSimulatorControls, which takes the chooser's first selection from this
        // field.
        presenter.cloth = ARScanSceneOptions.Cloth;
        BuildCameraMenu(root, theme, context, camera);
        BuildReadableInfo(root, theme, spawn);
        // With a real camera there is no simulated cloth to steer, so neither the hint nor the
        // chooser is made.
        if (simulated) BuildSimulatorControls(root, theme, presenter);
    }

    /// <summary>The status line of an AR scene: the marker loader and the tracker speak through it.</summary>
    public static ARScanStatusUI BuildStatusLine(RectTransform root, UiTheme theme)
    {
        var line = UiFactory.Rect(root, "ARScanStatus");
        line.Place(new Vector2(0.5f, 1), new Vector2(560, 64), new Vector2(0, -62), new Vector2(0.5f, 1));
        var group = line.GameObject.AddComponent<CanvasGroup>();
        // The line lies over the camera view, so it must not take pointer input meant for what is
        // behind it; the pill and the spinner opt out for the same reason.
        group.BlocksRaycasts = false;
        group.Alpha = 0; // nothing to say until the loader speaks
        var pill = UiFactory.Panel(line, "Status_Panel", theme, BatikTheme.Indigo.WithAlpha(215), radius: 18);
        pill.RectTransform.Stretch();
        pill.RaycastTarget = false;
        var text = UiFactory.Label(line, "Status_Text", "", theme, TextStyle.Body, Color32.White, TextAnchor.MiddleCenter);
        text.RectTransform.Stretch(10);
        var spinner = UiFactory.Image(line, "Loading_Spinner", SpinnerPicture(theme.Accent));
        spinner.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(44, 44), Vector2.Zero, new Vector2(0.5f, 0.5f));
        spinner.RaycastTarget = false;
        // ARScanStatusUI gets its three parts here, so it does not have to search its children for
        // the text.
        var ui = line.GameObject.AddComponent<ARScanStatusUI>();
        ui.statusText = text;
        ui.canvasGroup = group;
        ui.loadingSpinner = spinner.GameObject;
        return ui;
    }

    private static (Button Back, Button Reset, Button Draw) BuildButtons(RectTransform root, UiTheme theme, ARScanNavigation navigation)
    {
        var back = UiFactory.Button(root, "Back_Button", "← Kembali", theme, ButtonStyle.Secondary);
        ((RectTransform)back.Transform).Place(new Vector2(0, 1), new Vector2(150, 48), new Vector2(16, -14), new Vector2(0, 1));
        back.OnClick.AddListener(navigation.BackToLobby);
        // The back action of the platform runs the same method as the button, so both ways out set
        // the flag that opens the motif list in the lobby.
        root.GameObject.AddComponent<BackHandler>().OnBack.AddListener(navigation.BackToLobby);

        var reset = UiFactory.Button(root, "Reset_Button", "⟲ Atur ulang", theme, ButtonStyle.Secondary);
        ((RectTransform)reset.Transform).Place(new Vector2(0.5f, 0), new Vector2(190, 54), new Vector2(-110, 96), new Vector2(0.5f, 0));

        // Reset is 190 wide around -110 and so ends at -15; this button is 250 wide around 130 and
        // starts at 5. A longer label needs both the width and the offset changed to keep the gap
        // of 20.
        var draw = UiFactory.Button(root, "LetsDraw_Button", "Mulai menggambar →", theme);
        // Wide enough for its label at the size of "⟲ Atur ulang" beside it.
        ((RectTransform)draw.Transform).Place(new Vector2(0.5f, 0), new Vector2(250, 54), new Vector2(130, 96), new Vector2(0.5f, 0));
        draw.OnClick.AddListener(navigation.StartARDrawScene);
        return (back, reset, draw);
    }

    private static void BuildSimulatorControls(RectTransform root, UiTheme theme, SimulatedClothPresenter presenter)
    {
        var hintBox = UiFactory.Panel(root, "Controls_Hint_Panel", theme, BatikTheme.Indigo.WithAlpha(190), radius: 10);
        // Anchored along the whole bottom edge, so the offsets are margins: 12 at each side, and
        // from 10 to 74 in height. The two buttons start at 96, which leaves 22 units free above
        // the hint.
        hintBox.RectTransform.AnchorMin = new Vector2(0, 0); hintBox.RectTransform.AnchorMax = new Vector2(1, 0);
        hintBox.RectTransform.Pivot = new Vector2(0.5f, 0);
        hintBox.RectTransform.OffsetMin = new Vector2(12, 10); hintBox.RectTransform.OffsetMax = new Vector2(-12, 74);
        hintBox.RaycastTarget = false;
        var hint = UiFactory.Label(hintBox.Transform, "Controls_Hint", ControlsHint, theme, TextStyle.Caption, theme.OnDark, TextAnchor.MiddleLeft);
        hint.RectTransform.Stretch(10);
        // The hint shrinks to fit its strip in a narrow window, down to size 10.
        hint.AutoSize = true; hint.MinSize = 10; hint.MaxSize = theme.CaptionSize;

        // The order of these labels must follow the numeric values of SimulatedCloth, because the
        // index is cast to the enum and back without a lookup.
        var options = new[] { "Kain: motif pilihan", "Kain: motif lain", "Kain: polos" };
        var chooser = UiFactory.Dropdown(root, "SimulatedCloth_Dropdown", options, theme, (int)presenter.cloth);
        ((RectTransform)chooser.Transform).Place(new Vector2(1, 1), new Vector2(252, 48), new Vector2(-16, -70), new Vector2(1, 1));
        chooser.OnValueChanged.AddListener(i => presenter.Show((SimulatedCloth)i));
    }

    /// <summary>The flat panel that carries the card's description when the card's own text is too small to read.</summary>
    private static void BuildReadableInfo(RectTransform root, UiTheme theme, ARDynamicSpawnManager spawn)
    {
        var panel = UiFactory.Panel(root, "ARInfo_Panel", theme, BatikTheme.Indigo.WithAlpha(225), radius: 14);
        panel.RectTransform.Place(new Vector2(1, 0.5f), new Vector2(330, 360), new Vector2(-16, -10), new Vector2(1, 0.5f));
        panel.RaycastTarget = false;
        var text = UiFactory.Label(panel.Transform, "ARInfo_Text", "", theme, TextStyle.Body, Color32.White, TextAnchor.UpperLeft);
        text.RectTransform.Stretch(14);
        text.AutoSize = true; text.MinSize = 16; text.MaxSize = theme.SizeOf(TextStyle.Body);
        text.Overflow = TextOverflow.Ellipsis;
        // The component sits on the canvas root, not on the panel: it switches the panel off and
        // on, and on the panel itself it would stop updating once hidden and could not show it
        // again.
        var readable = root.GameObject.AddComponent<ARInfoReadable>();
        readable.spawnManager = spawn;
        readable.panel = panel.GameObject;
        readable.panelText = text;
        // Hidden until ARInfoReadable finds a card text that is too small.
        panel.GameObject.SetActive(false);
    }

    /// <summary>The camera drop-down at the top right, with a line under it when the wanted source could not be used.</summary>
    private static void BuildCameraMenu(RectTransform root, UiTheme theme, BatikContext context, CameraSourceOpener.Opened? camera)
    {
        // A new camera means a new session and tracker: the scene opens again on it.
        var menu = CameraMenu.Build(root, theme, context, withNotice: true);
        // Name is also the key the scene is registered under, so loading it runs Build again from
        // the start.
        menu.chosen = _ => SceneManager.LoadScene(Name);
        ((RectTransform)menu.dropdown!.Transform).Place(new Vector2(1, 1), new Vector2(252, 48), new Vector2(-16, -14), new Vector2(1, 1));
        // The right-hand column is stacked by hand: this menu covers 14 to 62 below the top, the
        // cloth chooser 70 to 118, and the notice starts at 126.
        menu.notice!.RectTransform.Place(new Vector2(1, 1), new Vector2(420, 24), new Vector2(-16, -126), new Vector2(1, 1));
        // Without an opened camera the menu marks the simulated one as in use and has no problem
        // to report.
        menu.Fill(CameraSetting.Webcams(), camera?.Used ?? CameraChoice.Simulated, camera?.Problem);
    }

    /// <summary>
    /// Draws an open ring whose dots grow more opaque along the arc, so that its turning can be
    /// seen.
    /// </summary>
    private static Picture SpinnerPicture(Color32 colour)
    {
        var p = new Picture(64, 64);
        for (int i = 0; i < 28; i++)
        {
            // Steps of a 36th of a circle, but only 28 dots: the arc runs from 0 to 270 degrees
            // and leaves a quarter open. Opacity rises from 60 at the first dot to 60 + 195 * 27 /
            // 27 = 255 at the last, which just fits a byte.
            float a = i / 36f * MathF.PI * 2;
            PicturePainter.Stamp(p, 32 + MathF.Cos(a) * 24, 32 + MathF.Sin(a) * 24, 4.5f, colour.WithAlpha((byte)(60 + 195 * i / 27)));
        }
        return p;
    }
}
