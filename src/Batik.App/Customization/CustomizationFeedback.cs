using System.Collections;
using Batik.App.Feedback;
using Batik.Engine;
using Batik.Engine.Core;
using Batik.Engine.Routines;
using Batik.Engine.UI;

namespace Batik.App.Customization;

/// <summary>
/// A customization screen's own feedback: a loading panel over the screen while pixel work runs, and a toast
/// with the outcome's text (failures in the danger colour). Both sit above the screen's other parts.
/// </summary>
public sealed class CustomizationFeedback : Component
{
    public const float ToastSeconds = 3f;

    public GameObject? loadingPanel;
    public GameObject? failureToast;
    public GameObject? successToast;
    private Coroutine? _hide;

    public bool IsLoading => loadingPanel is { ActiveSelf: true };

    public static CustomizationFeedback AddTo(Transform screen, string prefix)
    {
        var root = UiFactory.Rect(screen, prefix + "_Feedback");
        root.Stretch();
        var feedback = root.GameObject.AddComponent<CustomizationFeedback>();
        feedback.loadingPanel = FeedbackWidgets.LoadingPanel(root, prefix + "_Loading", "Memproses gambar…");
        feedback.loadingPanel.SetActive(false);
        feedback.failureToast = FeedbackWidgets.Toast(root, prefix + "_FailureToast", "✕", "", ok: false);
        feedback.successToast = FeedbackWidgets.Toast(root, prefix + "_SuccessToast", "✓", "", ok: true);
        return feedback;
    }

    public void ShowLoading(string caption)
    {
        if (loadingPanel == null) return;
        if (loadingPanel.GetComponentsInChildren<Text>(true).FirstOrDefault(t => t.Name.EndsWith("_Text", StringComparison.Ordinal)) is { } text)
            text.Value = caption;
        Transform.SetAsLastSibling();
        loadingPanel.SetActive(true);
    }

    public void HideLoading() => loadingPanel?.SetActive(false);

    public void ShowFailure(string message) => Show(failureToast, successToast, message);

    public void ShowSuccess(string message) => Show(successToast, failureToast, message);

    /// <summary>The text of the toast showing now, or empty.</summary>
    public string ToastText => new[] { failureToast, successToast }.FirstOrDefault(t => t is { ActiveSelf: true }) is { } shown ? TextOf(shown)?.Value ?? "" : "";

    private void Show(GameObject? toast, GameObject? other, string message)
    {
        HideLoading();
        if (toast == null) return;
        other?.SetActive(false);
        if (TextOf(toast) is { } text) text.Value = message;
        Transform.SetAsLastSibling();
        toast.SetActive(true);
        if (_hide != null) StopCoroutine(_hide);
        _hide = StartCoroutine(HideLater(toast));
    }

    private static Text? TextOf(GameObject toast) => toast.GetComponentsInChildren<Text>(true).FirstOrDefault(t => t.Name.EndsWith("_Text", StringComparison.Ordinal));

    private static IEnumerator HideLater(GameObject toast)
    {
        yield return new WaitForSeconds(ToastSeconds);
        if (toast.IsAlive) toast.SetActive(false);
    }

    /// <summary>Runs a button's handler so that a fault is logged and shown as the failure toast, never thrown on.</summary>
    public void Guard(string tag, string failure, Action handler)
    {
        try { handler(); }
        catch (Exception e)
        {
            Log.Exception(tag, e);
            ShowFailure(failure);
        }
    }
}
