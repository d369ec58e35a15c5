using Batik.Engine.Core;

namespace Batik.App.Feedback;

/// <summary>Save and delete toasts of the second artist collection screen; its instance is separate from <see cref="PopupToast"/>'s.</summary>
public sealed class PopupToast2 : ToastSet
{
    public GameObject? successSavePopup2;
    public GameObject? failedSavePopup2;
    public GameObject? successDeletePopup2;
    public GameObject? failedDeletePopup2;

    private static PopupToast2? _instance;

    /// <summary>The most recently created component, or null once it has been destroyed.</summary>
    public static PopupToast2? Instance => _instance is { IsAlive: true } ? _instance : null;

    public static PopupToast2? Find() => Instance ?? GameObject.FindObjectOfType<PopupToast2>(includeInactive: true);

    protected override IEnumerable<GameObject?> Toasts => new[] { successSavePopup2, failedSavePopup2, successDeletePopup2, failedDeletePopup2 };

    protected override void Awake() => _instance = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(_instance, this)) _instance = null;
    }

    public void ShowSuccessSave() => Front(successSavePopup2);
    public void ShowFailedSave() => Front(failedSavePopup2);
    public void ShowSuccessDelete() => Front(successDeletePopup2);
    public void ShowFailedDelete() => Front(failedDeletePopup2);
}
