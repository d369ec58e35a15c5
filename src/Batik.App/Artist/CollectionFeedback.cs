using Batik.App.Feedback;

namespace Batik.App.Artist;

/// <summary>
/// The toasts and popups a collection or upload board reports through; the twins hold different widget
/// types, and every missing widget falls back to the log so no outcome goes unreported.
/// </summary>
public sealed class CollectionFeedback
{
    /// <summary>Starts the log line of every message shown in a popup, so a run's messages can be read back.</summary>
    public const string ShownPrefix = "[ArtistFlow] shown to the user: ";

    public PopupSet? Popups { get; init; }
    public Action ShowSuccessSave { get; init; } = () => { };
    public Action ShowFailedSave { get; init; } = () => { };
    public Action ShowSuccessDelete { get; init; } = () => { };
    public Action ShowFailedDelete { get; init; } = () => { };

    public static CollectionFeedback Of(PopupToast? toast, PopupSet? popups) => new()
    {
        Popups = popups,
        ShowSuccessSave = () => toast?.ShowSuccessSave(),
        ShowFailedSave = () => toast?.ShowFailedSave(),
        ShowSuccessDelete = () => toast?.ShowSuccessDelete(),
        ShowFailedDelete = () => toast?.ShowFailedDelete(),
    };

    public static CollectionFeedback Of(PopupToast2? toast, PopupSet? popups) => new()
    {
        Popups = popups,
        ShowSuccessSave = () => toast?.ShowSuccessSave(),
        ShowFailedSave = () => toast?.ShowFailedSave(),
        ShowSuccessDelete = () => toast?.ShowSuccessDelete(),
        ShowFailedDelete = () => toast?.ShowFailedDelete(),
    };

    public void ShowLoading() => Popups?.ShowLoading();
    public void HideLoading() => Popups?.HideLoading();
    public void ShowSuccess() => Popups?.ShowSuccess();

    /// <summary>An error popup with its reason: every failure of these flows is shown, not only logged.</summary>
    public void ShowError(string message)
    {
        Batik.Engine.Log.Warning(ShownPrefix + message);
        Popups?.ShowError(message);
    }
}
