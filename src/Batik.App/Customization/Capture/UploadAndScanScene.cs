/*
 * Builds the capture scene's canvas in code and wires it to one UploadAndScanController. Build
 * makes the camera view and an inactive controller object, lets the two bar methods fill in the
 * buttons, adds the feedback layer and the drop target, and activates the object last. The
 * controller calls back into CreateCamera when it opens a camera, so the camera choice is read
 * again on a restart. Helpers that need the camera ask the controller for it through a delegate,
 * because the source is replaced whenever the camera restarts.
 */
using System.Numerics;
using Batik.App.CameraSetup;
using Batik.App.Gallery;
using Batik.App.Kernel;
using Batik.Engine.Core;
using Batik.Engine.Imaging;
using Batik.Engine.Platform;
using Batik.Engine.Rendering;
using Batik.Engine.UI;
using Batik.Vision.Camera;
using Batik.Vision.Engine;

namespace Batik.App.Customization.Capture;

/// <summary>
/// Builds the capture scene: the camera view filling the window between a top bar (back, title, the simulated
/// camera's controls) and a bottom bar (gallery, shutter, NEXT), the framing guide, and the feedback layer.
/// </summary>
public static class UploadAndScanScene
{
    public const string Name = SceneNames.UploadAndScan;
    /// <summary>
    /// Used both for the bars' heights and for the insets of the camera view, so the view ends
    /// exactly where the bars begin.
    /// </summary>
    private const float TopBar = 70, BottomBar = 128;
    public const int SimulatedWidth = 960, SimulatedHeight = 540;

    public const string ControlsHint = "Kamera simulasi: panah / Ctrl+seret geser kain · Ctrl+roda jarak · Ctrl+seret kanan miring · Q/E putar · tarik berkas gambar ke jendela";

    /// <summary>
    /// The context is looked up when the scene is built, not when it is registered, so registration
    /// can come before the context exists.
    /// </summary>
    public static void Register() => SceneRegistry.Register(Name, scene => Build(scene, BatikContext.Current));

    public static void Build(Scene scene, BatikContext context)
    {
        var theme = LobbyUi.Theme;
        var canvas = UiFactory.Canvas("MainCanvas", theme, sortOrder: 10);
        var scaler = canvas.GameObject.GetComponent<CanvasScaler>()!;
        // The camera fills the window; the controls sit along its edges rather than on a phone stage.
        scaler.Mode = CanvasScaleMode.ScaleWithScreenSize;
        scaler.MatchWidthOrHeight = 1f;
        var root = canvas.RectTransform;
        var ground = UiFactory.Panel(root, "Background", theme, BatikTheme.Indigo, radius: 0);
        ground.RectTransform.Stretch();

        var view = UiFactory.Panel(root, "CameraView", theme, new Color32(8, 10, 16, 255), radius: 0);
        view.RectTransform.Stretch();
        view.RectTransform.OffsetMin = new Vector2(0, BottomBar); view.RectTransform.OffsetMax = new Vector2(0, -TopBar);
        // The preview is scaled to cover the view and can be larger than it; the mask cuts off
        // what would otherwise lie over the bars.
        view.GameObject.AddComponent<RectMask>();
        var preview = UiFactory.RawImage(view.Transform, "CameraPreview");
        preview.RaycastTarget = false;

        var controllerGo = GameObject.Create("UploadAndScanController");
        // Kept inactive while its fields are filled, because Awake attaches the button listeners
        // and creates the guide from them. An active object would find them still null.
        controllerGo.SetActive(false);
        var controller = controllerGo.AddComponent<UploadAndScanController>();
        controller.context = context;
        controller.cameraPreview = preview;
        // Captures the controller, so the requested size and frame rate are read when the camera
        // opens and later changes to them count.
        controller.cameraFactory = () => CreateCamera(controller);
        TopBarParts(root, theme, controller);
        BottomBarParts(root, theme, controller);
        controller.feedback = CustomizationFeedback.AddTo(root, "Capture");
        var drop = controllerGo.AddComponent<FileDropTarget>();
        drop.Filter = FileTypeFilter.Images;
        // A dropped picture takes the same path as one picked from the gallery, including the size
        // limit and the error message.
        drop.Dropped = controller.LoadPicked;
        drop.Refused = name => controller.feedback.ShowFailure(drop.RefusalMessage(name));
        // Gives null for a real camera, so the driver gets a camera to move only when the
        // simulated one is open.
        controllerGo.AddComponent<SimulatedCameraInputDriver>().camera = () => controller.Camera as SimulatedCameraSource;
        // Must stay last: from here the controller's Awake and Start can run, and they use what
        // was assigned above.
        controllerGo.SetActive(true);
    }

    private static void TopBarParts(RectTransform root, UiTheme theme, UploadAndScanController controller)
    {
        var bar = UiFactory.Panel(root, "TopBar", theme, BatikTheme.Indigo, radius: 0);
        var rt = bar.RectTransform;
        // Anchored to the full width of the top edge with the pivot on that edge, so the bar's
        // height grows downwards.
        rt.AnchorMin = new Vector2(0, 1); rt.AnchorMax = Vector2.One; rt.Pivot = new Vector2(0.5f, 1);
        rt.SizeDelta = new Vector2(0, TopBar); rt.AnchoredPosition = Vector2.Zero;
        var back = UiFactory.Button(rt, "Back_Button", "← KEMBALI", theme, ButtonStyle.Secondary);
        ((RectTransform)back.Transform).Place(new Vector2(0, 0.5f), new Vector2(170, 50), new Vector2(16, 0), new Vector2(0, 0.5f));
        back.OnClick.AddListener(controller.HandleBackButton);
        // Esc too; a photo taken or picked here goes on to the lobby at once, so leaving loses nothing to ask about.
        root.GameObject.AddComponent<BackHandler>().OnBack.AddListener(controller.HandleBackButton);
        var title = UiFactory.Label(rt, "Title_Text", "Foto Kain Batik", theme, TextStyle.Heading, theme.OnDark);
        title.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(260, 40), new Vector2(200, 0), new Vector2(0, 0.5f));
        CaptureCameraMenu.Build(rt, theme, controller);
        var hint = UiFactory.Label(rt, "Controls_Hint", ControlsHint, theme, TextStyle.Caption, theme.Accent, TextAnchor.MiddleRight);
        hint.RectTransform.AnchorMin = new Vector2(0, 0); hint.RectTransform.AnchorMax = Vector2.One;
        // The back button ends at 16 + 170 = 186, the title runs from 200 to 460 and the hint
        // starts at 790. Widening one of them means checking its neighbours.
        hint.RectTransform.OffsetMin = new Vector2(790, 4); hint.RectTransform.OffsetMax = new Vector2(-20, -4);
        hint.Wrap = true; hint.AutoSize = true; hint.MinSize = 12; hint.MaxSize = theme.CaptionSize;
        var follow = hint.GameObject.AddComponent<CaptureControlsHint>();
        follow.label = hint;
        // Asks for the current camera instead of storing it, since a restart replaces the source
        // and a failure leaves none.
        follow.camera = () => controller.Camera;
    }

    private static void BottomBarParts(RectTransform root, UiTheme theme, UploadAndScanController controller)
    {
        var bar = UiFactory.Panel(root, "BottomBar", theme, BatikTheme.Indigo, radius: 0);
        var rt = bar.RectTransform;
        // The mirror of the top bar: anchored to the bottom edge, with the height growing upwards.
        rt.AnchorMin = Vector2.Zero; rt.AnchorMax = new Vector2(1, 0); rt.Pivot = new Vector2(0.5f, 0);
        rt.SizeDelta = new Vector2(0, BottomBar); rt.AnchoredPosition = Vector2.Zero;
        // These assignments must happen before the controller is activated, because Awake is where
        // the clicks are hooked up. The anchors at 20%, 50% and 80% of the width keep the buttons
        // spread out in a window of any width.
        controller.uploadButton = BarButton(rt, "Upload_Button", "▦ GALERI", theme, ButtonStyle.Secondary, new Vector2(0.2f, 0.5f), new Vector2(220, 64));
        controller.shutterButton = BarButton(rt, "Shutter_Button", "FOTO", theme, ButtonStyle.Primary, new Vector2(0.5f, 0.5f), new Vector2(240, 84));
        controller.nextButton = BarButton(rt, "Next_Button", "LANJUT →", theme, ButtonStyle.Primary, new Vector2(0.8f, 0.5f), new Vector2(220, 64));
    }

    private static Button BarButton(RectTransform bar, string name, string label, UiTheme theme, ButtonStyle style, Vector2 anchor, Vector2 size)
    {
        var b = UiFactory.Button(bar, name, label, theme, style);
        ((RectTransform)b.Transform).Place(anchor, size, Vector2.Zero, new Vector2(0.5f));
        return b;
    }

    /// <summary>
    /// Runs inside the controller's OpenSource, so an exception thrown here is shown as a missing
    /// camera with the offer to try again.
    /// </summary>
    private static ICameraSource CreateCamera(UploadAndScanController controller)
    {
        // A supplied factory replaces everything below: neither the saved camera choice nor the
        // cloth's picture and pose are applied to its source.
        if (UploadAndScanSceneOptions.SourceFactory is { } factory) return factory();
        var choice = CameraSetting.Wanted();
        var webcams = CameraSetting.Webcams();
        // The simulated table's wood grain, rendered at 1080p, runs into the cloth's outline and hides it from the
        // outline finder; at 960 x 540 the grain is soft enough, as a real table seen by a phone camera is.
        var (width, height) = CaptureCamera.IsSimulated(choice, webcams) ? (SimulatedWidth, SimulatedHeight) : (controller.requestedWidth, controller.requestedHeight);
        // The cloth picture set in the options wins; without one the sample motif is loaded, or a
        // plain 256 x 256 picture if that cannot be decoded.
        var settings = CaptureCamera.SettingsFor(choice, webcams, width, height, controller.requestedFps, UploadAndScanSceneOptions.ClothPicture ?? SampleCloth());
        var source = CameraSourceFactory.Create(settings);
        // Only the simulated camera has a cloth to place, so a webcam skips this step.
        if (source is SimulatedCameraSource table) table.SetPose(UploadAndScanSceneOptions.ClothPose);
        return source;
    }

    /// <summary>A sample motif of the catalogue, printed on the simulated cloth.</summary>
    private static Picture SampleCloth()
        => PictureCodec.DecodeFile(Path.Combine(Application.AssetsPath, "catalogue", "motifs", "kawung.png"))
           ?? Picture.Filled(256, 256, new Color32(222, 206, 176, 255));
}
