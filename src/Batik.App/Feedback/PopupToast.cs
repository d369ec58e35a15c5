using Batik.Engine.Core;

namespace Batik.App.Feedback;

/// <summary>Save and delete toasts of the customization screens and the first artist collection screen.</summary>
public sealed class PopupToast : ToastSet
{
    public GameObject? successSavePopup;
    public GameObject? failedSavePopup;
    public GameObject? successDeletePopup;
    public GameObject? failedDeletePopup;

    private static PopupToast? _instance;

    /// <summary>The most recently created toast component, or null once it has been destroyed.</summary>
    public static PopupToast? Instance => _instance is { IsAlive: true } ? _instance : null;

    /// <summary>
    /// A toast the player can see: the live instance when it is shown, else a shown one of the loaded scenes,
    /// else any (inactive ones included). Panels build their own toasts after the scene's, so the newest one may
    /// sit on a panel that is hidden while another screen saves.
    /// </summary>
    public static PopupToast? Find()
    {
        if (Instance is { } newest && newest.GameObject.ActiveInHierarchy) return newest;
        var all = GameObject.FindObjectsOfType<PopupToast>(includeInactive: true);
        return all.FirstOrDefault(t => t.GameObject.ActiveInHierarchy) ?? Instance ?? all.FirstOrDefault();
    }

    protected override IEnumerable<GameObject?> Toasts => new[] { successSavePopup, failedSavePopup, successDeletePopup, failedDeletePopup };

    protected override void Awake() => _instance = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(_instance, this)) _instance = null;
    }

    public void ShowSuccessSave() => Front(successSavePopup);
    public void ShowFailedSave() => Front(failedSavePopup);
    public void ShowSuccessDelete() => Front(successDeletePopup);
    public void ShowFailedDelete() => Front(failedDeletePopup);
}
