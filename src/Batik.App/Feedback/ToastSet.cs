using System.Collections;
using Batik.Engine.Core;
using Batik.Engine.Routines;

namespace Batik.App.Feedback;

/// <summary>
/// The shared behaviour of the twin toast components: at most one toast is visible, a new toast replaces the
/// current one at once and gets a fresh full duration.
/// </summary>
public abstract class ToastSet : Component
{
    public float popupDuration = 2f;

    private Coroutine? currentRoutine;

    /// <summary>The component's four toasts, unset ones included.</summary>
    protected abstract IEnumerable<GameObject?> Toasts { get; }

    protected override void Start() => HideAll();

    /// <summary>Draws the toast over its siblings, then shows it.</summary>
    protected void Front(GameObject? popup)
    {
        popup?.Transform.SetAsLastSibling();
        Show(popup);
    }

    public void Show(GameObject? popup)
    {
        if (popup == null) return;
        HideAll();
        if (currentRoutine != null) StopCoroutine(currentRoutine);
        currentRoutine = StartCoroutine(ShowRoutine(popup));
    }

    public void HideAll()
    {
        foreach (var toast in Toasts) toast?.SetActive(false);
    }

    private IEnumerator ShowRoutine(GameObject popup)
    {
        popup.SetActive(true);
        yield return new WaitForSeconds(popupDuration);
        if (popup.IsAlive) popup.SetActive(false);
        currentRoutine = null;
    }
}
