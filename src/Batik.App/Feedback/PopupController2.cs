using Batik.Engine;
using Batik.Engine.Core;

namespace Batik.App.Feedback;

/// <summary>
/// The second screens' loading panel and result popups. At start the loading panel is hidden (it used to be shown
/// for one frame, a spinner flashing over the sign-in form) and the popups are left as the scene has them.
/// </summary>
public sealed class PopupController2 : PopupSet
{
    protected override void Start() => loadingPanel?.SetActive(false);

    protected override void BeforeShowLoading(GameObject panel)
        => Log.Info($"[PopupController2] ShowLoading called; before: {Flags(panel)}");

    protected override void AfterShowLoading(GameObject panel)
        => Log.Info($"[PopupController2] ShowLoading after: {Flags(panel)}");
}
