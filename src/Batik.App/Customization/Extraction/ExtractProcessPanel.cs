/*
 * Assembles the extraction panel in code and hands the parts the controller works with to its
 * public fields. Build creates the screen, hides it, adds the controller and then lets
 * BuildPictureArea, StatusLine and BuildBottomRow make the areas from top to bottom. Since the
 * fields are set before the controller first wakes, its Awake has the real buttons to bind. The
 * back and canvas buttons bypass the controller and go through the board's IMenuNavigation.
 */
using System.Numerics;
using Batik.App.Feedback;
using Batik.App.Kernel;
using Batik.Engine.Core;
using Batik.Engine.Imaging;
using Batik.Engine.Rendering;
using Batik.Engine.UI;

namespace Batik.App.Customization.Extraction;

/// <summary>
/// Builds "ExtractProcess_Panel": the corrected picture with its overlay and tap area in "MainCanvas", the two
/// mode buttons above it, the status line below it, and the cut-out preview with RESET and ADD at the bottom.
/// </summary>
public static class ExtractProcessPanel
{
    public const string CanvasPanelName = "Customization_Panel";
    /// <summary>
    /// Offsets are counted down from the screen's top and build on each other: with a header of
    /// height h the mode row starts at h+12, the picture at h+70 and the status line at h+470.
    /// Changing one moves what lies below it.
    /// </summary>
    private const float ModeRowTop = LobbyUi.HeaderHeight + 12, PictureTop = ModeRowTop + 58, PictureHeight = 392;
    private const float StatusTop = PictureTop + PictureHeight + 8, BottomRowHeight = 172;

    public static GameObject Build(Transform parent, BatikContext context)
    {
        var theme = LobbyUi.Theme;
        var screen = LobbyUi.FullScreen(parent, ExtractProcessController.PanelName);
        LobbyUi.Header(screen, "Potong Motif", "Ketuk motif pada kain untuk memilihnya", () => Navigation(screen)?.BackOrLeave(), "ExtractBack_Button");
        // Hidden before the controller is added, so it wakes with every reference set, when the board first opens it.
        screen.GameObject.SetActive(false);
        var controller = screen.GameObject.AddComponent<ExtractProcessController>();
        controller.context = context;

        var modes = UiFactory.Rect(screen, "Mode_Row");
        modes.Place(new Vector2(0.5f, 1), new Vector2(410, 48), new Vector2(0, -ModeRowTop), new Vector2(0.5f, 1));
        controller.isenIsenButton = ModeButton(modes, "ISENISEN", "ISEN-ISEN", 0, theme);
        controller.elementsButton = ModeButton(modes, "ELEMENTS", "ELEMENTS", 1, theme);

        BuildPictureArea(screen, controller, theme);
        controller.statusLine = StatusLine(screen, theme);
        BuildBottomRow(screen, controller, theme);
        controller.popupToast = SaveToasts.Build(screen);
        return screen.GameObject;
    }

    /// <summary>
    /// Searched on each press rather than stored, so the panel may be placed under a menu board
    /// after Build; without one the press does nothing.
    /// </summary>
    private static IMenuNavigation? Navigation(RectTransform screen) => screen.GameObject.GetComponentInParent<IMenuNavigation>();

    /// <summary>"MainCanvas": a framed area holding the picture, with the overlay and tap area as its children so they cover it exactly.</summary>
    private static void BuildPictureArea(RectTransform screen, ExtractProcessController controller, UiTheme theme)
    {
        var frame = UiFactory.Panel(screen, "Picture_Frame", theme, BatikTheme.Indigo, radius: 14);
        // Eight units larger than MainCanvas each way and shifted up by four, which leaves a rim
        // of four on all sides.
        frame.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(418, PictureHeight + 8), new Vector2(0, -PictureTop + 4), new Vector2(0.5f, 1));
        frame.RaycastTarget = false;
        var main = UiFactory.Rect(screen, ExtractProcessController.MainCanvasName);
        main.Place(new Vector2(0.5f, 1), new Vector2(410, PictureHeight), new Vector2(0, -PictureTop), new Vector2(0.5f, 1));
        // Visible while there is no picture, because ShowSourcePicture then makes the picture
        // clear.
        var hint = UiFactory.Label(main, "Picture_Hint", "Gambar hasil perspective belum tersedia.", theme, TextStyle.Body, theme.OnDark, TextAnchor.MiddleCenter);
        hint.RectTransform.Stretch(24);

        var picture = UiFactory.RawImage(main, ExtractProcessController.SourceImageName);
        picture.RectTransform.Place(new Vector2(0.5f), new Vector2(410, PictureHeight), Vector2.Zero);
        var overlay = UiFactory.RawImage(picture.Transform, ExtractProcessController.MaskOverlayName);
        overlay.RectTransform.Stretch();
        overlay.Color = Color32.Clear;
        var tap = UiFactory.Image(picture.Transform, ExtractProcessController.TapCatcherName, null, preserveAspect: false);
        tap.RectTransform.Stretch();
        // Alpha 1 of 255 keeps the layer all but invisible. SetTapEnabled turns its RaycastTarget
        // on and off, and OnTapAreaClicked accepts a press only on this object or below it.
        tap.Color = new Color32(255, 255, 255, 1);
        tap.GameObject.AddComponent<ExtractTapArea>().controller = controller;

        controller.sourceImage = picture;
        controller.maskOverlay = overlay;
        controller.tapCatcher = tap;
    }

    private static Text StatusLine(RectTransform screen, UiTheme theme)
    {
        var status = UiFactory.Label(screen, "Status_Text", "", theme, TextStyle.Caption, theme.Ink, TextAnchor.MiddleCenter);
        status.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(410, 50), new Vector2(0, -StatusTop), new Vector2(0.5f, 1));
        // Long backend messages are cut in this 410x50 box; LastStatus and the log keep the whole
        // text.
        status.Overflow = TextOverflow.Ellipsis;
        status.LineSpacing = 0.95f;
        return status;
    }

    /// <summary>The cut-out preview in its "box", and the actions beside it.</summary>
    private static void BuildBottomRow(RectTransform screen, ExtractProcessController controller, UiTheme theme)
    {
        // The 150-wide box on the left and the 248-wide actions on the right leave a gap of 12 in
        // the 410-wide row.
        var row = UiFactory.Rect(screen, "Action_Row");
        row.Place(new Vector2(0.5f, 0), new Vector2(410, BottomRowHeight), new Vector2(0, 14), new Vector2(0.5f, 0));
        var box = UiFactory.Panel(row, "box", theme, theme.Surface, shadow: true, radius: 14);
        box.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(150, 150), Vector2.Zero, new Vector2(0, 0.5f));
        box.BorderColor = theme.Border; box.BorderWidth = 1;
        box.RaycastTarget = false;
        var caption = UiFactory.Label(box.Transform, "Cutout_Caption", "Pratinjau", theme, TextStyle.Caption, theme.InkMuted, TextAnchor.LowerCenter);
        caption.RectTransform.Stretch(6);
        var area = UiFactory.Rect(box.Transform, "Preview_Area");
        area.Stretch();
        // Insets of 10, and 28 at the bottom for the caption, leave 130x112 of the 150x150 box.
        area.OffsetMin = new Vector2(10, 28); area.OffsetMax = new Vector2(-10, -10);
        var preview = UiFactory.RawImage(area, ExtractProcessController.CutoutPreviewName);
        preview.RectTransform.Stretch();
        preview.Color = Color32.Clear;
        preview.RaycastTarget = false;
        preview.GameObject.AddComponent<PictureRatioFit>();
        controller.cutoutPreview = preview;

        var actions = UiFactory.Rect(row, "Actions");
        actions.Place(new Vector2(1, 0.5f), new Vector2(248, BottomRowHeight), Vector2.Zero, new Vector2(1, 0.5f));
        var grid = UiFactory.VerticalLayout(actions, 8);
        grid.ChildControlHeight = true; grid.ChildForceExpandHeight = false;
        var top = LobbyUi.ButtonRow(actions, "Selection_Row");
        // Built with empty handlers: BindControls adds the real ones when the controller wakes.
        // RESET and ADD are also the names ResolveReferences looks for.
        controller.resetButton = LobbyUi.RowButton(top, "RESET", "RESET", () => { }, ButtonStyle.Secondary);
        controller.addButton = LobbyUi.RowButton(top, "ADD", "ADD", () => { });
        // ResolveReferences does not look this button up, so the field must be set here;
        // SetTapEnabled shows it only while there is a picture, no session exists and nothing
        // runs.
        controller.retryButton = LobbyUi.RowButton(LobbyUi.ButtonRow(actions, "Retry_Row"), "RETRY", "Coba lagi", () => { }, ButtonStyle.Secondary);
        LobbyUi.RowButton(LobbyUi.ButtonRow(actions, "Canvas_Row"), "Canvas_Button", "Ke Kanvas →", () => OpenCanvas(screen), ButtonStyle.Secondary);
    }

    /// <summary>Moves on to the composition canvas through the board's menus.</summary>
    private static void OpenCanvas(RectTransform screen)
    {
        // Looks first beneath the panel's parent, then through the whole tree; when neither has
        // the canvas panel, the press does nothing.
        var canvasPanel = screen.Parent?.FindDeep(CanvasPanelName) ?? screen.Transform.Root.FindDeep(CanvasPanelName);
        if (canvasPanel != null) Navigation(screen)?.OpenMenu(canvasPanel.GameObject);
    }

    private static Button ModeButton(RectTransform row, string name, string label, int index, UiTheme theme)
    {
        // The index doubles as horizontal anchor and pivot: 0 sets the button against the row's
        // left edge, 1 against the right, 10 apart. Any other index would place it outside the
        // row.
        var button = UiFactory.Button(row, name, label, theme, ButtonStyle.Secondary);
        ((RectTransform)button.Transform).Place(new Vector2(index, 0.5f), new Vector2(200, 46), Vector2.Zero, new Vector2(index, 0.5f));
        // The chosen mode is the one that cannot be pressed; it shows in the accent colour instead of greyed out.
        button.Colors = button.Colors with { Disabled = theme.Accent };
        return button;
    }
}
