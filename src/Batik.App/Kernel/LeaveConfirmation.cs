using Batik.Engine.Core;
using Batik.Engine.UI;

namespace Batik.App.Kernel;

/// <summary>
/// The way out of a screen whose work would be lost on leaving: its back button and Esc both call
/// <see cref="Request"/>, which leaves at once when nothing would be lost and otherwise asks first, with the
/// way back to the screen as the first button (Esc on the question keeps the screen too).
/// </summary>
public sealed class LeaveConfirmation : Component
{
    public GameObject? dialog;
    public Func<bool>? hasUnsavedWork;
    public Action? leave;

    public bool IsAsking => dialog is { ActiveSelf: true };

    /// <summary>
    /// Adds the question to a screen and makes Esc on that screen ask it; the back button should call
    /// <see cref="Request"/>.
    /// </summary>
    public static LeaveConfirmation AddTo(RectTransform screen, string name, string title, string text, string leaveLabel, Func<bool> hasUnsavedWork, Action leave)
    {
        var guard = screen.GameObject.AddComponent<LeaveConfirmation>();
        guard.hasUnsavedWork = hasUnsavedWork;
        guard.leave = leave;
        // A screen whose header already gives Esc its back arrow (pointed at Request) keeps that one.
        if (screen.GameObject.GetComponent<BackHandler>() == null) screen.GameObject.AddComponent<BackHandler>().OnBack.AddListener(guard.Request);
        var (overlay, card) = LobbyUi.Modal(screen, name, title, 380);
        LobbyUi.Paragraph(card, name + "_Text", text, TextStyle.Body, LobbyUi.Theme.InkMuted);
        var row = LobbyUi.ButtonRow(card, name + "_Buttons");
        LobbyUi.RowButton(row, name + "_Stay_Button", "Batal", guard.Stay, ButtonStyle.Secondary);
        LobbyUi.RowButton(row, name + "_Leave_Button", leaveLabel, guard.Confirm, ButtonStyle.Danger);
        overlay.SetActive(false);
        guard.dialog = overlay;
        return guard;
    }

    public void Request()
    {
        if (IsAsking) return;
        if (hasUnsavedWork?.Invoke() != true) { leave?.Invoke(); return; }
        if (dialog == null) return;
        // Over whatever the screen built after the question (tool bars, result panels).
        dialog.Transform.SetAsLastSibling();
        dialog.SetActive(true);
    }

    public void Stay() => dialog?.SetActive(false);

    public void Confirm()
    {
        dialog?.SetActive(false);
        leave?.Invoke();
    }
}
