/*
 * Lays out the step that straightens a photographed cloth and wires its widgets together. Build
 * creates the controller and the bridge first, because what follows either supplies the
 * controller's fields or attaches listeners to the bridge. From then on the controller holds the
 * picture and raises PictureChanged, and ShowState answers by switching the empty card and the two
 * texts. NEXT goes through the controller's commit and reaches OpenPanel only after the picture is
 * stored, while the empty card's second button calls OpenPanel directly.
 */
using System.Numerics;
using Batik.App.Kernel;
using Batik.Engine.Core;
using Batik.Engine.Imaging;
using Batik.Engine.Rendering;
using Batik.Engine.UI;

namespace Batik.App.Customization.Squaring;

/// <summary>
/// Builds "PrespectiveTransform_Panel" on the customize board: the picture area "MainCanvas" with the preview
/// "Transformpreview", the ROTATE / TRANSFORM / DONE row, the new-photo / DOWNLOAD / NEXT row, and the lobby
/// bridge on the board. Without a picture the area offers to photograph a cloth.
/// </summary>
public static class SquaringPanel
{
    public const string PanelName = "PrespectiveTransform_Panel";
    /// <summary>
    /// OpenPanel compares these names exactly with the object names of the sibling panels, so a
    /// panel renamed elsewhere is reported as not available.
    /// </summary>
    public const string NextPanelName = "ExtractProcess_Panel";
    public const string CanvasPanelName = "Customization_Panel";
    /// <summary>
    /// The 70 leaves room for the hint row: it starts 12 below the header and is 48 high, so it
    /// ends at 60, and the picture's frame begins at 66.
    /// </summary>
    private const float PictureTop = LobbyUi.HeaderHeight + 70, PictureHeight = 392, PictureWidth = 410;

    public static void Register() => LobbyPanels.Register(PanelName, Build);

    public static GameObject Build(Transform content, BatikContext context)
    {
        var theme = LobbyUi.Theme;
        var screen = LobbyUi.FullScreen(content, PanelName);
        LobbyUi.Header(screen, "Luruskan Foto Kain", "Putar, lalu seret empat sudut ke tepi kain", () => BackOrLeave(content), "Perspective_Back_Button");
        var controller = screen.GameObject.AddComponent<PerspectiveTransformController>();
        controller.context = context;
        controller.perspectivePanel = screen.GameObject;
        // The bridge lives on the board's content, next to the navigation that switches its panels.
        var bridge = content.GameObject.AddComponent<CustomizationFlowLobbyBridge>();
        // The navigation has to be on the content object already. If none is found the field stays
        // null, and OpenPanel then shows its failure text instead of switching panels.
        bridge.navigationManager = content.GameObject.GetComponent<IMenuNavigation>();
        bridge.perspectiveTransformPanel = screen.GameObject;
        bridge.perspectiveController = controller;

        var hint = NewPhotoRow(screen, theme, bridge);
        var (viewport, preview, empty) = PictureArea(screen, theme);
        controller.viewport = viewport;
        controller.preview = preview;
        var status = UiFactory.Label(screen, "Perspective_Status", "", theme, TextStyle.Caption, theme.InkMuted, TextAnchor.MiddleCenter);
        // Starts 6 below the picture area and is 40 high, so it ends at 46, just above the first
        // button row at 50.
        status.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(420, 40), new Vector2(0, -(PictureTop + PictureHeight + 6)), new Vector2(0.5f, 1));
        status.Wrap = true;
        ButtonRows(screen, theme, controller, bridge);
        controller.feedback = CustomizationFeedback.AddTo(screen, "Perspective");
        controller.PictureChanged += () => ShowState(controller, empty, status, hint);
        // The indexes follow the order in which PictureArea creates the buttons: 0 is the capture
        // button, 1 the canvas button. Reordering them there would swap their actions here.
        var emptyButtons = empty.GetComponentsInChildren<Button>();
        emptyButtons[0].OnClick.AddListener(bridge.OpenCapture);
        emptyButtons[1].OnClick.AddListener(() => OpenPanel(screen.GameObject, bridge, CanvasPanelName, "Kanvas belum tersedia."));
        // The event only reports later changes, so this call sets the texts and the card for the
        // state at build time.
        ShowState(controller, empty, status, hint);
        return screen.GameObject;
    }

    private const string PhotoHint = "Foto sudah lurus? Lanjutkan ke potong motif.", NoPhotoHint = "Belum ada foto: ketuk FOTO BARU untuk memotret kain.";

    private static Text NewPhotoRow(RectTransform screen, UiTheme theme, CustomizationFlowLobbyBridge bridge)
    {
        var hint = UiFactory.Label(screen, "Perspective_Hint", NoPhotoHint, theme, TextStyle.Caption, theme.InkMuted);
        hint.RectTransform.Place(new Vector2(0, 1), new Vector2(260, 48), new Vector2(20, -(LobbyUi.HeaderHeight + 12)), new Vector2(0, 1));
        hint.Wrap = true;
        var again = UiFactory.Button(screen, "Perspective_NewPhoto_Button", "📷 FOTO BARU", theme, ButtonStyle.Secondary);
        ((RectTransform)again.Transform).Place(new Vector2(1, 1), new Vector2(150, 46), new Vector2(-16, -(LobbyUi.HeaderHeight + 12)), new Vector2(1, 1));
        again.GameObject.GetComponentInChildren<Text>()!.Value = "FOTO BARU";
        again.OnClick.AddListener(bridge.BackToCapture);
        return hint;
    }

    private static (RectTransform Viewport, RawImage Preview, GameObject Empty) PictureArea(RectTransform screen, UiTheme theme)
    {
        var frame = UiFactory.Panel(screen, "Perspective_Frame", theme, BatikTheme.Indigo, radius: 14);
        // The frame is 8 larger than the picture area in both directions and starts 4 higher,
        // which leaves an even border of 4. It is created before the viewport so that the
        // viewport, a later sibling, lies over it.
        frame.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(PictureWidth + 8, PictureHeight + 8), new Vector2(0, -PictureTop + 4), new Vector2(0.5f, 1));
        frame.RaycastTarget = false;
        var viewport = UiFactory.Rect(screen, "MainCanvas");
        viewport.Place(new Vector2(0.5f, 1), new Vector2(PictureWidth, PictureHeight), new Vector2(0, -PictureTop), new Vector2(0.5f, 1));
        // The handles and the quad use the viewport's local frame with the origin in its middle.
        viewport.Pivot = new Vector2(0.5f, 0.5f);
        // With the pivot in the middle, the position has to name the middle too: half the height,
        // 392 / 2 = 196, is added downwards so the top edge stays at PictureTop.
        viewport.AnchoredPosition = new Vector2(0, -PictureTop - PictureHeight / 2);
        var preview = UiFactory.RawImage(viewport, "Transformpreview");
        preview.RectTransform.Place(new Vector2(0.5f), new Vector2(PictureWidth, PictureHeight), Vector2.Zero);
        preview.RaycastTarget = false;
        // Nothing to show yet: an empty raw image would paint the area white behind the empty card.
        preview.Enabled = false;
        var empty = LobbyUi.Card(viewport, "Perspective_Empty", 12);
        ((RectTransform)empty.Transform).Place(new Vector2(0.5f), new Vector2(350, 262), Vector2.Zero, new Vector2(0.5f));
        LobbyUi.Paragraph(empty, "Perspective_Empty_Text", "Belum ada foto kain. Potret selembar kain batik (atau pilih gambar dari galeri), lalu luruskan di sini.", TextStyle.Body, theme.Ink).Alignment = TextAnchor.UpperCenter;
        // Both buttons start with empty handlers because the bridge is not known in this method;
        // Build attaches the real ones.
        LobbyUi.LayoutButton(empty, "Perspective_Capture_Button", "AMBIL FOTO KAIN", () => { });
        LobbyUi.LayoutButton(empty, "Perspective_ToCanvas_Button", "LANGSUNG KE KANVAS", () => { }, ButtonStyle.Secondary);
        return (viewport, preview, empty.GameObject);
    }

    private static void ButtonRows(RectTransform screen, UiTheme theme, PerspectiveTransformController controller, CustomizationFlowLobbyBridge bridge)
    {
        // The rows are 60 apart and the buttons 50 high, leaving a gap of 10. The second row uses
        // columns 0 and 2 and leaves the middle one free.
        float top = PictureTop + PictureHeight + 50;
        controller.rotateButton = RowButton(screen, "ROTATE", "↻ PUTAR", theme, ButtonStyle.Secondary, 0, top);
        controller.transformButton = RowButton(screen, "TRANSFORM", "ATUR SUDUT", theme, ButtonStyle.Secondary, 1, top);
        controller.doneButton = RowButton(screen, "DONE", "✓ SELESAI", theme, ButtonStyle.Primary, 2, top);
        controller.downloadButton = RowButton(screen, "DOWNLOAD", "SIMPAN", theme, ButtonStyle.Secondary, 0, top + 60);
        controller.nextButton = RowButton(screen, "NEXT", "LANJUT →", theme, ButtonStyle.Primary, 2, top + 60);
        MatchedLabelSizes.On(screen.GameObject, controller.rotateButton, controller.transformButton, controller.doneButton, controller.downloadButton, controller.nextButton);
        var next = controller.nextButton;
        // The controller does not bind NEXT itself, since the target panel is known only here. The
        // feedback field is still unset when this listener is added; that works because the lambda
        // reads it at the click, after Build has filled it. OpenPanel is passed as the
        // continuation, so a failed commit leaves this panel open.
        next.OnClick.AddListener(() => controller.feedback!.Guard("[PerspectiveTransform]", PerspectiveTransformController.FailureText,
            () => controller.CommitCurrentImage(() => OpenPanel(screen.GameObject, bridge, NextPanelName, "Langkah potong motif belum tersedia."))));
    }

    /// <summary>
    /// Columns are 141 apart and buttons 134 wide, so they start at 16, 157 and 298 with gaps of 7,
    /// and the last one ends at 432.
    /// </summary>
    private static Button RowButton(RectTransform screen, string name, string label, UiTheme theme, ButtonStyle style, int column, float top)
    {
        var b = UiFactory.Button(screen, name, label, theme, style);
        ((RectTransform)b.Transform).Place(new Vector2(0, 1), new Vector2(134, 50), new Vector2(16 + column * 141, -top), new Vector2(0, 1));
        return b;
    }

    /// <summary>Another panel of the board, found among its siblings by name (NEXT opens the extraction panel after the commit).</summary>
    private static void OpenPanel(GameObject panel, CustomizationFlowLobbyBridge bridge, string name, string missing)
    {
        // Looked up at the moment of the click, not during Build, because the sibling panels may
        // be built after this one. A panel without a parent counts as having no such sibling.
        var next = panel.Transform.Parent?.Children.FirstOrDefault(c => c.GameObject.Name == name)?.GameObject;
        if (next == null || bridge.navigationManager == null)
        {
            Batik.Engine.Log.Warning("[PerspectiveTransform] Panel " + name + " belum tersedia.");
            panel.GetComponentInChildren<CustomizationFeedback>(true)?.ShowFailure(missing);
            return;
        }
        bridge.navigationManager.OpenMenu(next);
    }

    /// <summary>
    /// Derives all texts from the controller's current state and keeps none of its own, so it can
    /// be called at any time. The mode must already be up to date when PictureChanged is raised, or
    /// the status line would describe the previous one.
    /// </summary>
    private static void ShowState(PerspectiveTransformController controller, GameObject empty, Text status, Text hint)
    {
        bool has = controller.CurrentTexture != null;
        empty.SetActive(!has);
        // Moving on is offered only once there is a photo to move on with.
        hint.Value = has ? PhotoHint : NoPhotoHint;
        status.Value = !has ? "" : controller.IsTransformMode
            ? "Seret keempat sudut oranye ke sudut kain, lalu ketuk SELESAI."
            : "Ketuk ATUR SUDUT untuk meluruskan, PUTAR untuk memutar.";
    }

    /// <summary>Back: the board's previous menu, or out of the board from its first step.</summary>
    private static void BackOrLeave(Transform content) => content.GameObject.GetComponent<IMenuNavigation>()?.BackOrLeave();
}
