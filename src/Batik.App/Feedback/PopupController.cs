using Batik.Engine;
using Batik.Engine.Core;

namespace Batik.App.Feedback;

/// <summary>Loading panel and result popups of the first artist collection and motif submission screens; all hidden at start.</summary>
public sealed class PopupController : PopupSet
{
    protected override void Start()
    {
        successPopup?.SetActive(false);
        errorPopup?.SetActive(false);
        loadingPanel?.SetActive(false);
    }

    protected override void BeforeShowLoading(GameObject panel)
        => Log.Info($"[PopupController] ShowLoading on '{Name}' ({Flags(panel)})");

    protected override void AfterShowLoading(GameObject panel)
    {
        // A panel animated down to nothing elsewhere must still cover the screen.
        panel.Transform.LocalScale = System.Numerics.Vector3.One;
        Log.Info($"[PopupController] Loading panel shown ({Flags(panel)})");
    }
}
