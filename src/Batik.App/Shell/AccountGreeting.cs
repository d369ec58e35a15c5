using Batik.App.Kernel;
using Batik.Engine.Core;
using Batik.Engine.UI;

namespace Batik.App.Shell;

/// <summary>A menu's line naming who is signed in, refreshed when its menu is shown and whenever the session changes.</summary>
public sealed class AccountGreeting : ContextComponent
{
    public Text? line;
    /// <summary>Shown only while the signed-in account was refused the role it registered with.</summary>
    public GameObject? roleNotice;
    public Text? roleNoticeText;

    private PlayerSession? _subscribed;

    /// <summary>Puts the signed-in account (or the guest note) into a header's subtitle; null when the header has none.</summary>
    public static AccountGreeting? AddTo(RectTransform screen, BatikContext context)
    {
        var subtitle = screen.FindDeep("Subtitle_Text")?.GameObject.GetComponent<Text>();
        if (subtitle == null) return null;
        var greeting = screen.GameObject.AddComponent<AccountGreeting>();
        greeting.context = context;
        greeting.line = subtitle;
        return greeting;
    }

    protected override void OnEnable()
    {
        _subscribed = Context.Session;
        _subscribed.Changed += Refresh;
        Refresh();
    }

    protected override void OnDisable()
    {
        if (_subscribed != null) _subscribed.Changed -= Refresh;
        _subscribed = null;
    }

    public void Refresh()
    {
        if (line == null || !IsAlive) return;
        var session = Context.Session;
        line.Value = session.IsGuest || session.Email.Length == 0
            ? "Bermain sebagai tamu"
            : "Masuk sebagai " + session.Email;
        if (roleNotice == null) return;
        string refused = session.RefusedRole;
        roleNotice.SetActive(refused.Length > 0);
        if (refused.Length > 0 && roleNoticeText != null)
            roleNoticeText.Value = "Peran \"" + refused + "\" belum diberikan untuk akun ini — kamu masuk sebagai User.";
    }
}
