using Batik.App.Kernel;
using Batik.Engine.Core;
using Batik.Engine.UI;

namespace Batik.App.Shell;

/// <summary>
/// On the user canvas's main menu: while an artist or an administrator plays as a user, offers the way back to
/// their own canvas.
/// </summary>
public sealed class UserMenuRoleSwitch : ContextComponent
{
    public Button? switchButton;
    public Text? switchLabel;
    public Lobby_Function? lobby;

    protected override void Awake() => switchButton?.OnClick.AddListener(SwitchBack);

    protected override void OnEnable() => Refresh();

    public void Refresh()
    {
        if (switchButton == null) return;
        string role = Context.Session.Role;
        bool elevated = role is Roles.BatikArtist or Roles.Administrator;
        switchButton.GameObject.SetActive(elevated);
        if (switchLabel != null && elevated)
            switchLabel.Value = role == Roles.Administrator ? "Kembali ke Mode Administrator" : "Kembali ke Mode Batik Artist";
    }

    private void SwitchBack()
    {
        if (lobby == null) return;
        if (Context.Session.Role == Roles.Administrator) lobby.AdminPlayAsAdmin();
        else lobby.ArtistPlayAsArtist();
    }

    protected override void OnDestroy() => switchButton?.OnClick.RemoveListener(SwitchBack);
}
