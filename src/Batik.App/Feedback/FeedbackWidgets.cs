/*
 * Assembles the toasts and popups in code under a given canvas and wires them into the fields that
 * the toast and popup components switch on and off later. Build is the entry point: it creates two
 * toast roots filled through Toast, then two popup roots through Popups, which in turn uses Badge
 * and LoadingPanel. The roots and their components stay active, and only the children are hidden,
 * until a Show method of the matching component activates one. No state is kept here, so the
 * returned Parts carries the references.
 */
using System.Numerics;
using Batik.App.Kernel;
using Batik.Engine.Core;
using Batik.Engine.Imaging;
using Batik.Engine.Rendering;
using Batik.Engine.UI;

namespace Batik.App.Feedback;

/// <summary>
/// Builds the shared feedback layer of a scene: both toast components with their four toasts each, and both
/// popup controllers with their success popup, error popup and loading panel. Everything starts hidden.
/// </summary>
public static class FeedbackWidgets
{
    public sealed record Parts(PopupToast Toast, PopupToast2 Toast2, PopupController Popups, PopupController2 Popups2);

    /// <summary>
    /// Each call creates a complete new set. The new toast components register themselves in Awake,
    /// so they take over PopupToast.Instance and PopupToast2.Instance from any earlier set.
    /// </summary>
    public static Parts Build(Transform canvas)
    {
        var toastGo = UiFactory.Rect(canvas, "PopupToast");
        toastGo.Stretch();
        // The component is added before its toast fields are filled, so its Awake must not count
        // on them; hiding all four toasts is left to Start.
        var toast = toastGo.GameObject.AddComponent<PopupToast>();
        toast.successSavePopup = Toast(toastGo, "SuccessSave_Toast", "✓", "Berhasil disimpan", ok: true);
        toast.failedSavePopup = Toast(toastGo, "FailedSave_Toast", "✕", "Gagal menyimpan", ok: false);
        toast.successDeletePopup = Toast(toastGo, "SuccessDelete_Toast", "✓", "Berhasil dihapus", ok: true);
        toast.failedDeletePopup = Toast(toastGo, "FailedDelete_Toast", "✕", "Gagal menghapus", ok: false);

        var toast2Go = UiFactory.Rect(canvas, "PopupToast2");
        toast2Go.Stretch();
        var toast2 = toast2Go.GameObject.AddComponent<PopupToast2>();
        toast2.successSavePopup2 = Toast(toast2Go, "SuccessSave_Toast2", "✓", "Berhasil disimpan", ok: true);
        toast2.failedSavePopup2 = Toast(toast2Go, "FailedSave_Toast2", "✕", "Gagal menyimpan", ok: false);
        toast2.successDeletePopup2 = Toast(toast2Go, "SuccessDelete_Toast2", "✓", "Berhasil dihapus", ok: true);
        toast2.failedDeletePopup2 = Toast(toast2Go, "FailedDelete_Toast2", "✕", "Gagal menghapus", ok: false);

        var popups = Popups<PopupController>(canvas, "PopupController", "");
        // The suffix ends up in the names of the child objects, which keeps the two sets
        // distinguishable in the scene.
        var popups2 = Popups<PopupController2>(canvas, "PopupController2", "2");
        // The second controller leaves its popups as the scene has them, so they start hidden here.
        popups2.successPopup?.SetActive(false);
        popups2.errorPopup?.SetActive(false);
        return new Parts(toast, toast2, popups, popups2);
    }

    /// <summary>A pill near the bottom of the screen: a round badge and one line of text.</summary>
    public static GameObject Toast(Transform parent, string name, string symbol, string message, bool ok)
    {
        var theme = LobbyUi.Theme;
        var pill = UiFactory.Panel(parent, name, theme, theme.Ink, shadow: true, radius: 26);
        // Anchor and pivot are both bottom centre, so the pill's lower edge sits 56 units above
        // the parent's bottom and its upper edge at 112.
        pill.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(330, 56), new Vector2(0, 56), new Vector2(0.5f, 0));
        pill.RaycastTarget = false;
        var badge = UiFactory.Panel(pill.Transform, name + "_Badge", theme, ok ? theme.Success : theme.Danger, radius: 18);
        // Radius 18 is half of 36, which makes the badge a circle; it covers 12 to 48 units from
        // the pill's left edge.
        badge.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(36, 36), new Vector2(12, 0), new Vector2(0, 0.5f));
        var mark = UiFactory.Label(badge.Transform, name + "_Symbol", symbol, theme, TextStyle.Body, theme.OnDark, TextAnchor.MiddleCenter);
        mark.RectTransform.Stretch(); mark.Bold = true;
        var text = UiFactory.Label(pill.Transform, name + "_Text", message, theme, TextStyle.Body, theme.OnDark);
        // Starting at 60 leaves 12 units after the badge; with 16 kept free on the right, the text
        // gets 330 - 60 - 16 = 254 units, and a longer message ends in an ellipsis.
        text.RectTransform.Stretch(); text.RectTransform.OffsetMin = new Vector2(60, 0); text.RectTransform.OffsetMax = new Vector2(-16, 0);
        text.Wrap = false; text.Overflow = TextOverflow.Ellipsis;
        pill.GameObject.SetActive(false);
        return pill.GameObject;
    }

    /// <summary>
    /// Works for both controllers because it fills only fields declared in PopupSet; what differs
    /// between them at start or around loading stays in their own overrides.
    /// </summary>
    private static T Popups<T>(Transform canvas, string name, string suffix) where T : PopupSet, new()
    {
        var theme = LobbyUi.Theme;
        var root = UiFactory.Rect(canvas, name);
        root.Stretch();
        var controller = root.GameObject.AddComponent<T>();

        var (success, successCard) = LobbyUi.Modal(root, "Success_Popup" + suffix, "Berhasil!", 320);
        Badge(successCard, "Success_Badge" + suffix, "✓", theme.Success);
        LobbyUi.Paragraph(successCard, "Success_Text" + suffix, "Perubahan sudah tersimpan.", TextStyle.Body, theme.InkMuted).Alignment = TextAnchor.UpperCenter;
        success.SetActive(false);
        controller.successPopup = success;

        var (error, errorCard) = LobbyUi.Modal(root, "Error_Popup" + suffix, "Terjadi kesalahan", 340);
        Badge(errorCard, "Error_Badge" + suffix, "!", theme.Danger);
        // Starts empty because ShowError writes its message into this label through
        // controller.errorText.
        var errorText = LobbyUi.Paragraph(errorCard, "Error_Text" + suffix, "", TextStyle.Body, theme.Ink);
        errorText.Alignment = TextAnchor.UpperCenter;
        error.SetActive(false);
        controller.errorPopup = error;
        controller.errorText = errorText;

        controller.loadingPanel = LoadingPanel(root, "Loading_Panel" + suffix, "Mohon tunggu…");
        // LoadingPanel returns its object active, unlike Toast, so hiding it is the caller's job.
        controller.loadingPanel.SetActive(false);
        return controller;
    }

    /// <summary>
    /// The row reserves 60 units in the card's layout, and the badge is centred inside it at a
    /// fixed 60 by 60, a circle with radius 30.
    /// </summary>
    private static void Badge(RectTransform card, string name, string symbol, Color32 colour)
    {
        var theme = LobbyUi.Theme;
        var row = UiFactory.Rect(card, name + "_Row").WithLayoutSize(60);
        var badge = UiFactory.Panel(row, name, theme, colour, radius: 30);
        badge.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(60, 60), Vector2.Zero, new Vector2(0.5f, 0.5f));
        var mark = UiFactory.Label(badge.Transform, name + "_Symbol", symbol, theme, TextStyle.Title, theme.OnDark, TextAnchor.MiddleCenter);
        mark.RectTransform.Stretch();
    }

    /// <summary>A dimmed full-screen panel with a turning spinner and a caption.</summary>
    public static GameObject LoadingPanel(Transform parent, string name, string caption)
    {
        var theme = LobbyUi.Theme;
        var dim = UiFactory.Panel(parent, name, theme, new Color32(20, 16, 12, 160), radius: 0);
        dim.RectTransform.Stretch();
        var card = UiFactory.Panel(dim.Transform, name + "_Card", theme, theme.Surface, shadow: true);
        card.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(240, 170), Vector2.Zero, new Vector2(0.5f, 0.5f));
        var spinner = UiFactory.Image(card.Transform, name + "_Spinner", FeedbackPictures.Spinner(theme.Secondary));
        // The centred pivot lets LoadingSpinner1 turn the picture in place. Its centre lies 58
        // units below the card's top, so it spans 26 to 90, clear of the caption, which spans 104
        // to 144.
        spinner.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(64, 64), new Vector2(0, -58), new Vector2(0.5f, 0.5f));
        spinner.RaycastTarget = false;
        spinner.GameObject.AddComponent<LoadingSpinner1>();
        var text = UiFactory.Label(card.Transform, name + "_Text", caption, theme, TextStyle.Body, theme.Ink, TextAnchor.MiddleCenter);
        text.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(220, 40), new Vector2(0, 26), new Vector2(0.5f, 0));
        return dim.GameObject;
    }
}
