/*
 * Builds the four save and delete toasts of a panel under one stretched root and hands them to a
 * PopupToast component on that same root. The caller keeps the returned component; it already
 * holds its four toasts by then, so it needs no further wiring.
 */
using Batik.App.Feedback;
using Batik.Engine.Core;
using Batik.Engine.UI;

namespace Batik.App.Customization.Extraction;

/// <summary>The save and delete toasts of a customization panel, over everything else on it.</summary>
public static class SaveToasts
{
    public static PopupToast Build(Transform panel)
    {
        var root = UiFactory.Rect(panel, "PopupToast");
        root.Stretch();
        var toast = root.GameObject.AddComponent<PopupToast>();
        toast.successSavePopup = FeedbackWidgets.Toast(root, "SuccessSave_Toast", "✓", "Berhasil disimpan", ok: true);
        toast.failedSavePopup = FeedbackWidgets.Toast(root, "FailedSave_Toast", "✕", "Gagal menyimpan", ok: false);
        toast.successDeletePopup = FeedbackWidgets.Toast(root, "SuccessDelete_Toast", "✓", "Berhasil dihapus", ok: true);
        toast.failedDeletePopup = FeedbackWidgets.Toast(root, "FailedDelete_Toast", "✕", "Gagal menghapus", ok: false);
        return toast;
    }
}
