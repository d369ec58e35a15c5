using System.Collections;
using Batik.Engine;
using Batik.Engine.Core;

namespace Batik.App.Feedback;

/// <summary>
/// The second screens' loading panel and result popups. At start it flashes the loading panel for one frame
/// and leaves the popups as the scene has them.
/// </summary>
public sealed class PopupController2 : PopupSet
{
    protected override void Start()
    {
        if (loadingPanel == null) return;
        loadingPanel.SetActive(true);
        loadingPanel.Transform.SetAsLastSibling();
        StartCoroutine(HideNextFrame(loadingPanel));
    }

    private static IEnumerator HideNextFrame(GameObject panel)
    {
        yield return null;
        if (panel.IsAlive) panel.SetActive(false);
    }

    protected override void BeforeShowLoading(GameObject panel)
        => Log.Info($"[PopupController2] ShowLoading called; before: {Flags(panel)}");

    protected override void AfterShowLoading(GameObject panel)
        => Log.Info($"[PopupController2] ShowLoading after: {Flags(panel)}");
}
