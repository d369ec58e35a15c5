using Batik.Engine.Core;
using Batik.Engine.Settings;
using Batik.Engine.UI;

namespace Batik.App.Shell;

/// <summary>A menu's line naming who is signed in, refreshed each time its menu is shown.</summary>
public sealed class AccountGreeting : Component
{
    public Text? line;
    /// <summary>Shown only while the signed-in account was refused the role it registered with.</summary>
    public GameObject? roleNotice;
    public Text? roleNoticeText;

    protected override void OnEnable() => Refresh();

    public void Refresh()
    {
        if (line == null) return;
        string email = StoredSettings.GetString(SessionKeys.UserEmail, "");
        line.Value = StoredSettings.GetInt(SessionKeys.IsGuest, 0) == 1 || email.Length == 0
            ? "Bermain sebagai tamu"
            : "Masuk sebagai " + email;
        if (roleNotice == null) return;
        string refused = GameObject.FindObjectOfType<LoginManager>()?.refusedRole ?? "";
        roleNotice.SetActive(refused.Length > 0);
        if (refused.Length > 0 && roleNoticeText != null)
            roleNoticeText.Value = "Peran \"" + refused + "\" belum diberikan untuk akun ini — kamu masuk sebagai User.";
    }
}
