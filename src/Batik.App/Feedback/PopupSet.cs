using System.Collections;
using Batik.Engine;
using Batik.Engine.Core;
using Batik.Engine.Routines;
using Batik.Engine.UI;

namespace Batik.App.Feedback;

/// <summary>
/// The shared behaviour of the twin popup components: a full-screen loading panel, and success and error popups
/// that hide themselves 3 seconds after the last show. Each new popup cancels the previous one's timer and hides it,
/// so a second popup gets its full time and success and error never show together.
/// </summary>
public abstract class PopupSet : Component
{
    public const float PopupSeconds = 3f;

    public GameObject? successPopup;
    public GameObject? errorPopup;
    public GameObject? loadingPanel;
    public Text? errorText;

    private Coroutine? _hideTimer;

    public void ShowLoading()
    {
        if (loadingPanel == null)
        {
            Log.Error($"{LogTag} ShowLoading: loadingPanel is not assigned");
            return;
        }
        BeforeShowLoading(loadingPanel);
        loadingPanel.SetActive(true);
        loadingPanel.Transform.SetAsLastSibling();
        AfterShowLoading(loadingPanel);
    }

    protected virtual void BeforeShowLoading(GameObject panel) { }
    protected virtual void AfterShowLoading(GameObject panel) { }

    public void HideLoading() => loadingPanel?.SetActive(false);

    public void ShowSuccess()
    {
        HideLoading();
        if (successPopup == null)
        {
            Log.Error($"{LogTag} ShowSuccess: successPopup is not assigned");
            return;
        }
        Replace(successPopup, errorPopup);
    }

    public void ShowError(string message)
    {
        HideLoading();
        if (errorText != null) errorText.Value = message ?? "";
        if (errorPopup == null)
        {
            Log.Error($"{LogTag} ShowError: errorPopup is not assigned");
            return;
        }
        Replace(errorPopup, successPopup);
    }

    private void Replace(GameObject shown, GameObject? other)
    {
        if (_hideTimer != null) StopCoroutine(_hideTimer);
        other?.SetActive(false);
        shown.SetActive(true);
        _hideTimer = StartCoroutine(HideLater(shown));
    }

    private static IEnumerator HideLater(GameObject popup)
    {
        yield return new WaitForSeconds(PopupSeconds);
        if (popup.IsAlive) popup.SetActive(false);
    }

    protected static string Flags(GameObject panel) => $"activeSelf={panel.ActiveSelf} activeInHierarchy={panel.ActiveInHierarchy}";
}
