/*
 * Builds the widgets of the saved-elements library and holds no state of its own. Build makes the
 * screen once: header, scrolling list, add button, controller, delete confirmation and toast, in
 * an order that lets the confirmation buttons bind to the controller's methods. Card and
 * DeleteButton are called later, once per loaded design, and hand their buttons back so that the
 * controller can attach the behaviour. Sizes inside a card are fractions of the cell, so a card
 * follows whatever cell size the grid gives it.
 */
using System.Numerics;
using Batik.App.Customization.Extraction;
using Batik.App.Kernel;
using Batik.Engine.Core;
using Batik.Engine.Imaging;
using Batik.Engine.Rendering;
using Batik.Engine.UI;

namespace Batik.App.Customization.Library;

/// <summary>
/// Builds "ElementsSelection_Panel": the list "1_Batik_list" on an indigo ground, the "Add New Elements"
/// button, the delete confirmation and the cards the controller makes for each design.
/// </summary>
public static class SavedElementsPanel
{
    /// <summary>
    /// Shared by Card, which names the object, and by the controller's RemoveCard, which finds it
    /// again by prefix plus design id. Both must use the same form, for example
    /// "SavedElementCard_42" for id "42".
    /// </summary>
    public const string CardPrefix = "SavedElementCard_";
    public const string ConfirmationName = "DeleteConfirm_Popup";
    private static readonly Color32 FrameColour = new(212, 122, 36, 242);
    private static readonly Color32 MessageColour = new(255, 230, 184, 255);

    /// <summary>A pale indigo wash behind the preview: cream, brown and indigo cut-outs all stand out on it.</summary>
    private static readonly Color32 PreviewGround = new(218, 223, 234, 255);

    /// <summary>
    /// Returns the screen inactive, so nothing shows until the caller activates it.
    /// </summary>
    public static GameObject Build(Transform parent, BatikContext context)
    {
        var theme = LobbyUi.Theme;
        var screen = LobbyUi.FullScreen(parent, SavedElementsPanelController.PanelName);
        // The navigation is looked up among the parents at the moment of the click, not while
        // building; if none is found, the click does nothing.
        LobbyUi.Header(screen, "Elemen Tersimpan", "Ketuk elemen untuk menaruhnya di kanvas",
            () => screen.GameObject.GetComponentInParent<IMenuNavigation>()?.BackOrLeave(), "ElementsBack_Button");
        // Hidden before the controller is added, so it wakes with every reference set, when the board first opens it.
        screen.GameObject.SetActive(false);
        var intro = UiFactory.Label(screen, "Library_Intro", "Potongan motif yang pernah kamu simpan.", theme, TextStyle.Body, theme.InkMuted, TextAnchor.MiddleCenter);
        intro.RectTransform.AnchorMin = new Vector2(0.08f, 0.77f); intro.RectTransform.AnchorMax = new Vector2(0.92f, 0.86f);
        intro.RectTransform.OffsetMin = intro.RectTransform.OffsetMax = Vector2.Zero;

        var list = UiFactory.Panel(screen, SavedElementsPanelController.ListName, theme, BatikTheme.Indigo, radius: 16);
        // Clips cards that are scrolled beyond the list's edges.
        list.GameObject.AddComponent<RectMask>();
        var listContent = UiFactory.Rect(list.Transform, "Content");
        list.GameObject.AddComponent<ScrollRect>().Content = listContent;

        var add = UiFactory.Button(screen, SavedElementsPanelController.AddButtonName, "Add New Elements", theme);
        var addRect = (RectTransform)add.Transform;
        // Both anchors share the height 0.11, so the button's height comes from SizeDelta alone,
        // while its width stretches over 84% of the screen.
        addRect.AnchorMin = new Vector2(0.08f, 0.11f); addRect.AnchorMax = new Vector2(0.92f, 0.11f);
        addRect.Pivot = new Vector2(0.5f, 0.5f); addRect.SizeDelta = new Vector2(0, theme.ButtonHeight); addRect.AnchoredPosition = Vector2.Zero;

        // Must exist before BuildConfirmation, which binds its buttons to this instance and stores
        // the popup in it.
        var controller = screen.GameObject.AddComponent<SavedElementsPanelController>();
        controller.context = context;
        BuildConfirmation(screen, controller);
        controller.popupToast = SaveToasts.Build(screen);
        return screen.GameObject;
    }

    /// <summary>"Hapus elemen ini?" with the way out first, so a slip of the finger deletes nothing.</summary>
    private static void BuildConfirmation(RectTransform screen, SavedElementsPanelController controller)
    {
        var (overlay, card) = LobbyUi.Modal(screen, ConfirmationName, "Hapus elemen ini?", 360);
        LobbyUi.Paragraph(card, "DeleteConfirm_Text", "Elemen akan dihapus dari library dan tidak bisa dikembalikan.", TextStyle.Body, LobbyUi.Theme.InkMuted);
        var row = LobbyUi.ButtonRow(card, "DeleteConfirm_Row");
        controller.cancelDeleteButton = LobbyUi.RowButton(row, "DeleteCancel_Button", "Batal", controller.HideDeleteConfirmation, ButtonStyle.Secondary);
        controller.confirmDeleteButton = LobbyUi.RowButton(row, "DeleteConfirm_Button", "Hapus", controller.ConfirmDelete, ButtonStyle.Danger);
        // Kept hidden until AskToDelete activates it; HideDeleteConfirmation puts it back into
        // this state.
        overlay.SetActive(false);
        controller.deleteConfirmation = overlay;
    }

    /// <summary>The message over the list (loading, empty, errors).</summary>
    public static Text EmptyStateText(Transform list)
    {
        var text = UiFactory.Label(list, SavedElementsPanelController.EmptyStateName,
            "Belum ada elemen tersimpan.\nTekan Add New Elements untuk membuatnya.", LobbyUi.Theme, TextStyle.Heading, MessageColour, TextAnchor.MiddleCenter);
        var rt = text.RectTransform;
        rt.AnchorMin = new Vector2(0.08f, 0.35f); rt.AnchorMax = new Vector2(0.92f, 0.65f);
        rt.OffsetMin = rt.OffsetMax = Vector2.Zero;
        text.AutoSize = true; text.MinSize = 18; text.MaxSize = 26; text.FontSize = 26;
        // Lets touches pass through the message to the list behind it.
        text.RaycastTarget = false;
        return text;
    }

    /// <summary>A card: an invisible button over the whole cell, the frame, the preview and the design's name.</summary>
    public static (GameObject Card, Button Button) Card(RectTransform content, string key, Picture preview, Picture? frameSprite)
    {
        var theme = LobbyUi.Theme;
        var hit = UiFactory.Image(content, CardPrefix + key, null, preserveAspect: false);
        // Alpha 1 of 255 is too faint to see, yet the image covers the whole cell and serves as
        // the button's target graphic.
        hit.Color = new Color32(255, 255, 255, 1);
        var button = hit.GameObject.AddComponent<Button>();
        button.TargetGraphic = hit;

        var frameArea = Area(hit.Transform, "Frame_Area", new Vector2(0.04f, 0.08f), new Vector2(0.96f, 0.98f));
        var frame = UiFactory.Image(frameArea, "Frame", frameSprite, preserveAspect: true);
        // Without a frame picture the same image becomes a plain square in the preview ground
        // colour, since the aspect below then falls back to 1. With one, white leaves the
        // picture's own colours untinted.
        frame.Color = frameSprite != null ? Color32.White : PreviewGround;
        frame.CornerRadius = 18;
        frame.BorderColor = FrameColour; frame.BorderWidth = 6;
        // The frame and the preview ignore touches, so a tap anywhere on them reaches the button
        // that covers the cell.
        frame.RaycastTarget = false;
        // The cast forces a fractional division: a 300 by 400 frame gives 0.75, where whole
        // numbers would give 0.
        frame.GameObject.AddComponent<PictureRatioFit>().aspect = frameSprite != null ? frameSprite.Width / (float)frameSprite.Height : 1;

        var previewArea = Area(hit.Transform, "Preview_Area", new Vector2(0.16f, 0.23f), new Vector2(0.84f, 0.84f));
        var picture = UiFactory.RawImage(previewArea, "Preview", preview);
        // Shows just the rectangle OpaqueUv returns for this preview instead of the full picture.
        picture.UvRect = CutoutTrim.OpaqueUv(preview);
        picture.RaycastTarget = false;
        picture.GameObject.AddComponent<PictureRatioFit>();
        return (hit.GameObject, button);
    }

    /// <summary>The red × at the card's top right.</summary>
    public static Button DeleteButton(Transform card)
    {
        var theme = LobbyUi.Theme;
        // Made as a child of the card, so destroying the card takes this button with it.
        var area = Area(card, "Delete", new Vector2(0.76f, 0.76f), new Vector2(0.98f, 0.98f));
        var bg = area.GameObject.AddComponent<Image>();
        bg.Color = new Color32(158, 20, 10, 242);
        bg.CornerRadius = 999;
        var button = area.GameObject.AddComponent<Button>();
        button.TargetGraphic = bg;
        var label = UiFactory.Label(area, "Label", "×", theme, TextStyle.Heading, Color32.White, TextAnchor.MiddleCenter);
        label.RectTransform.Stretch();
        label.AutoSize = true; label.MinSize = 24; label.MaxSize = 40; label.FontSize = 40;
        label.RaycastTarget = false;
        return button;
    }

    /// <summary>
    /// Makes a child that covers a fraction of its parent. With zero offsets the anchors alone
    /// decide the size: on a card 220 wide, the delete area from 0.76 to 0.98 is 48.4 wide, and it
    /// resizes along with the card.
    /// </summary>
    private static RectTransform Area(Transform parent, string name, Vector2 min, Vector2 max)
    {
        var rt = UiFactory.Rect(parent, name);
        rt.AnchorMin = min; rt.AnchorMax = max;
        rt.OffsetMin = rt.OffsetMax = Vector2.Zero;
        return rt;
    }
}
