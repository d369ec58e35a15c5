using Batik.App.Catalogue;
using Batik.App.Kernel;

namespace Batik.App.Shell;

/// <summary>
/// Sits on the lobby's AR motif list screen. The lobby stays loaded across a logout and the next sign-in, and the
/// list loads once per lobby load; shown for another player than last time, it loads again, so the next person
/// never sees the stars of whoever played on this screen before.
/// </summary>
public sealed class ArMotifListPlayerWatch : ContextComponent
{
    public AR_BatikListLoader? list;

    private string? shownFor;

    protected override void OnEnable()
    {
        var backend = Context.Backend;
        if (!backend.IsClientLoggedIn() || backend.PlayFabId.Length == 0) return;
        if (shownFor != null && backend.PlayFabId != shownFor) list?.LoadMotifList();
        shownFor = backend.PlayFabId;
    }
}
