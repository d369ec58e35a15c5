/*
 * Builds three boards on the user canvas: sign-in, registration and the role lookup retry. Each is
 * a brand block with a card overlapping its lower edge, and the card's rows are created in the
 * order they appear. The fields, buttons and icons are stored in LoginManager, which must exist
 * first because its methods are attached to the password toggles and to the registration board's
 * back action. The main buttons get no click listeners here. Sign-in is left as created, while the
 * other two boards end up inactive.
 */
using System.Numerics;
using Batik.App.Kernel;
using Batik.Engine.Core;
using Batik.Engine.Rendering;
using Batik.Engine.UI;

namespace Batik.App.Shell;

/// <summary>Builds the sign-in and registration boards on the user canvas and hands their parts to the <see cref="LoginManager"/>.</summary>
public static class SignInBoards
{
    public static void Build(Transform canvasUser, LoginManager login)
    {
        // Rows join the card in creation order, so moving a statement moves its row. An input
        // field must also exist before EyeToggle and SubmitOnEnter can use it.
        var theme = LobbyUi.Theme;

        // Sign-in board.
        var (board, card) = BrandedBoard(canvasUser, "boardLogin", "Wastrava", "Belajar dan berkarya dengan batik Nusantara", 250, "Login_Card", 10, cardTop: 238);
        login.boardLogin = board.GameObject;
        LobbyUi.Heading(card, "Login_Title", "Masuk");
        UiFactory.Label(card, "Login_Hint", "Gunakan e-mail dan kata sandi akunmu.", theme, TextStyle.Caption, theme.InkMuted).WithLayoutSize(22);
        FieldLabel(card, "EmailL_Label", "E-mail");
        // The theme's input height is shared by the fields on both boards, and the label above
        // each is a separate row.
        login.emailInputL = UiFactory.InputField(card, "EmailL_Input", "nama@contoh.id", theme, ContentType.EmailAddress).WithLayoutSize(theme.InputHeight);
        FieldLabel(card, "PasswordL_Label", "Kata sandi");
        login.passwordInputL = UiFactory.InputField(card, "PasswordL_Input", "Kata sandi", theme, ContentType.Password).WithLayoutSize(theme.InputHeight);
        (login.loginPasswordVisibleIcon, login.loginPasswordInvisibleIcon) = EyeToggle(login.passwordInputL, "LoginPasswordToggle_Button", "LoginPassword", login.ToggleLoginPasswordVisibility);
        (login.loginStatusText, login.retryAutoLoginButton) = StatusLineWithRetry(card);
        login.loginButton = UiFactory.Button(card, "Login_Button", "Masuk", theme).WithLayoutSize(theme.ButtonHeight);
        login.registerButtonL = UiFactory.Button(card, "RegisterL_Button", "Belum punya akun? Daftar", theme, ButtonStyle.Secondary).WithLayoutSize(theme.ButtonHeight);
        Divider(card, "Login_Divider");
        login.playAsGuestButton = UiFactory.Button(card, "PlayAsGuest_Button", "Main sebagai Tamu", theme, ButtonStyle.Ghost).WithLayoutSize(44);
        // Enter in either field presses the sign-in button, not the guest or registration one.
        SubmitOnEnter(login.loginButton, login.emailInputL, login.passwordInputL);

        // Registration board.
        var (regist, rcard) = BrandedBoard(canvasUser, "boardRegist", "Daftar Akun", "Buat akun untuk menyimpan bintang dan karyamu", 150, "Register_Card", 8, cardTop: 150);
        // The shorter brand block and tighter row spacing leave this card more height, as it holds
        // four inputs against the sign-in card's two.
        login.boardRegist = regist.GameObject;
        FieldLabel(rcard, "Email_Label", "E-mail");
        login.emailInput = UiFactory.InputField(rcard, "Email_Input", "nama@contoh.id", theme, ContentType.EmailAddress).WithLayoutSize(theme.InputHeight);
        FieldLabel(rcard, "Password_Label", "Kata sandi");
        login.passwordInput = UiFactory.InputField(rcard, "Password_Input", "Kata sandi", theme, ContentType.Password).WithLayoutSize(theme.InputHeight);
        (login.registerPasswordVisibleIcon, login.registerPasswordInvisibleIcon) = EyeToggle(login.passwordInput, "RegisterPasswordToggle_Button", "RegisterPassword", login.ToggleRegisterPasswordVisibility);
        FieldLabel(rcard, "ConfirmPassword_Label", "Ulangi kata sandi");
        login.confirmPasswordInput = UiFactory.InputField(rcard, "ConfirmPassword_Input", "Ketik ulang kata sandi", theme, ContentType.Password).WithLayoutSize(theme.InputHeight);
        FieldLabel(rcard, "Role_Label", "Peran");
        // The options follow Roles.InDropdownOrder, so a selected index has to be read against
        // that same list.
        login.roleDropdown = UiFactory.Dropdown(rcard, "Role_Dropdown", Roles.InDropdownOrder, theme).WithLayoutSize(theme.InputHeight);
        login.registerStatusText = StatusLine(rcard, "RegisterStatus_Text");
        login.registerButton = UiFactory.Button(rcard, "Register_Button", "Daftar", theme).WithLayoutSize(theme.ButtonHeight);
        login.HaveAccount = UiFactory.Button(rcard, "HaveAccount_Button", "Sudah punya akun? Masuk", theme, ButtonStyle.Ghost).WithLayoutSize(44);
        SubmitOnEnter(login.registerButton, login.emailInput, login.passwordInput, login.confirmPasswordInput);
        // Back on this board runs the login manager's handler for an existing account, instead of
        // leaving the board some other way.
        regist.GameObject.AddComponent<BackHandler>().OnBack.AddListener(login.OnHaveAccountClicked);
        // Hidden last, once its content is complete.
        regist.GameObject.SetActive(false);

        RoleLookupBoard(canvasUser, login);
    }

    /// <summary>
    /// Shown when the account is signed in but its role could not be read: says so, and offers to try again, to go
    /// on with the player's menu knowingly, or to sign out.
    /// </summary>
    private static void RoleLookupBoard(Transform canvasUser, LoginManager login)
    {
        // Uses the sign-in board's title, tagline and measurements, so the two look alike when one
        // replaces the other.
        var theme = LobbyUi.Theme;
        var (board, card) = BrandedBoard(canvasUser, "boardRoleLookup", "Wastrava", "Belajar dan berkarya dengan batik Nusantara", 250, "RoleLookup_Card", 10, cardTop: 238);
        login.boardRoleLookup = board.GameObject;
        LobbyUi.Heading(card, "RoleLookup_Title", LoginManager.RoleLookupTitle);
        LobbyUi.Paragraph(card, "RoleLookup_Text", LoginManager.RoleLookupMessage, TextStyle.Body, theme.InkMuted);
        // The three choices are stored for LoginManager; no click action is attached in this
        // method.
        login.retryRoleLookupButton = UiFactory.Button(card, "RetryRoleLookup_Button", "Coba lagi", theme).WithLayoutSize(theme.ButtonHeight);
        login.continueAsUserButton = UiFactory.Button(card, "ContinueAsUser_Button", "Lanjut dengan menu pemain", theme, ButtonStyle.Secondary).WithLayoutSize(theme.ButtonHeight);
        login.roleLookupLogoutButton = UiFactory.Button(card, "RoleLookupLogout_Button", "Keluar Akun", theme, ButtonStyle.Ghost).WithLayoutSize(44);
        // Stays hidden until something activates it after a failed role lookup.
        board.GameObject.SetActive(false);
    }

    /// <summary>A full-screen board of the sign-in canvas: the brand block, and a card below it that takes the height its content needs.</summary>
    private static (RectTransform Board, RectTransform Card) BrandedBoard(Transform canvasUser, string name, string title, string tagline, float heroHeight,
        string cardName, float spacing, float cardTop)
    {
        var board = LobbyUi.FullScreen(canvasUser, name);
        Hero(board, title, tagline, heroHeight);
        var card = LobbyUi.Card(board, cardName, spacing);
        // Anchor and pivot are both at the top centre, so the card hangs cardTop units below the
        // board's top and grows downwards. The height of 300 is a starting value that the fitter
        // below replaces.
        card.Place(new Vector2(0.5f, 1), new Vector2(402, 300), new Vector2(0, -cardTop), new Vector2(0.5f, 1));
        card.GameObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        return (board, card);
    }

    /// <summary>The brand block above a board's card: a motif badge, a title and a tagline on indigo.</summary>
    private static void Hero(RectTransform board, string title, string tagline, float height)
    {
        var theme = LobbyUi.Theme;
        var hero = UiFactory.Panel(board, board.GameObject.Name + "_Hero", theme, theme.Ink, radius: 0);
        var rt = hero.RectTransform;
        // Anchored across the whole top edge, so a width delta of 0 means the full width of the
        // board.
        rt.AnchorMin = new Vector2(0, 1); rt.AnchorMax = new Vector2(1, 1); rt.Pivot = new Vector2(0.5f, 1);
        // The extra 40 units run behind the card. On the sign-in board 250 + 40 = 290 with the
        // card at 238, an overlap of 52; on registration 150 + 40 = 190 with the card at 150, an
        // overlap of 40.
        rt.SizeDelta = new Vector2(0, height + 40); rt.AnchoredPosition = Vector2.Zero;
        // Decoration must not catch pointer input; the badge and motif are set the same way.
        hero.RaycastTarget = false;
        var pattern = UiFactory.PatternBackground(rt, theme, alpha: 40);
        pattern.Color = BatikTheme.SogaGold.WithAlpha(40);
        // Separates the two heights in use: 250 gets the badge and larger title, 150 gets the
        // compact form without a badge.
        bool tall = height > 200;
        if (tall)
        {
            // A radius of 36 is half the 72-unit side, which makes the badge a circle.
            var badge = UiFactory.Panel(rt, "Hero_Badge", theme, theme.Accent, radius: 36);
            badge.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(72, 72), new Vector2(0, -30), new Vector2(0.5f, 1));
            badge.RaycastTarget = false;
            var motif = UiFactory.Image(badge.Transform, "Hero_Motif", BatikTheme.KawungTile(96, BatikTheme.Indigo));
            motif.RectTransform.Stretch(8);
            motif.RaycastTarget = false;
        }
        var t = UiFactory.Label(rt, "Hero_Title", title, theme, TextStyle.Title, theme.OnDark, TextAnchor.MiddleCenter);
        t.FontSize = tall ? 36 : 30;
        // In the tall form the badge ends at 30 + 72 = 102, so the title starts at 112 and, being
        // 46 high, ends at 158, just above the tagline at 160. In the compact form the title runs
        // from 30 to 76 and the tagline starts at 78.
        t.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(420, 46), new Vector2(0, tall ? -112 : -30), new Vector2(0.5f, 1));
        var s = UiFactory.Label(rt, "Hero_Tagline", tagline, theme, TextStyle.Caption, theme.Accent, TextAnchor.MiddleCenter);
        s.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(420, 26), new Vector2(0, tall ? -160 : -78), new Vector2(0.5f, 1));
    }

    /// <summary>Enter in any field of a board presses its main button, as a desktop form does.</summary>
    private static void SubmitOnEnter(Button button, params InputField[] fields)
    {
        foreach (var field in fields)
            field.OnSubmit.AddListener(_ =>
            {
                // Invoking OnClick directly isn't a pointer click, so the button's state is
                // checked here: Enter does nothing while the button is disabled or its board is
                // hidden. The submitted text is ignored, since the button's listeners do the work.
                if (button.IsInteractable() && button.GameObject.ActiveInHierarchy) button.OnClick.Invoke();
            });
    }

    private static void FieldLabel(RectTransform card, string name, string text)
    {
        // The theme is read again on each call instead of being passed in, as the other small
        // helpers do.
        var t = UiFactory.Label(card, name, text, LobbyUi.Theme, TextStyle.Caption, LobbyUi.Theme.Secondary);
        t.Bold = true;
        t.WithLayoutSize(20);
    }

    private static Text StatusLine(RectTransform card, string name)
    {
        // Starts empty but keeps a fixed height of 40, so a message appearing later doesn't push
        // the rows below it.
        var t = UiFactory.Label(card, name, "", LobbyUi.Theme, TextStyle.Caption, LobbyUi.Theme.Danger, TextAnchor.MiddleCenter);
        t.WithLayoutSize(40);
        // A message too long for the reserved space is cut with an ellipsis and doesn't spill over
        // its neighbours.
        t.Overflow = TextOverflow.Ellipsis;
        return t;
    }

    /// <summary>The sign-in board's status line, with room at its end for the retry of an interrupted automatic sign-in.</summary>
    private static (Text Status, Button Retry) StatusLineWithRetry(RectTransform card)
    {
        var row = UiFactory.Rect(card, "LoginStatus_Row").WithLayoutSize(40);
        var h = UiFactory.HorizontalLayout(row, 8);
        // The row sizes its children itself, which lets the layout sizes set below take effect.
        h.ChildControlWidth = true; h.ChildControlHeight = true; h.ChildForceExpandHeight = true;
        var status = StatusLine(row, "LoginStatus_Text");
        // Adds a flexible width to the size StatusLine already set, so the text takes what the
        // 120-unit button and the spacing of 8 leave over.
        status.WithLayoutSize(40, flexibleWidth: 1);
        var retry = UiFactory.Button(row, "RetryAutoLogin_Button", "Coba lagi", LobbyUi.Theme, ButtonStyle.Secondary).WithLayoutSize(40, width: 120);
        return (status, retry);
    }

    private static void Divider(RectTransform card, string name)
    {
        // Plain text stands in for a drawn line between the account buttons and guest play.
        var t = UiFactory.Label(card, name, "— atau —", LobbyUi.Theme, TextStyle.Caption, LobbyUi.Theme.InkMuted, TextAnchor.MiddleCenter);
        t.WithLayoutSize(20);
    }

    /// <summary>The eye button inside a password field, with its two icons; returns (plain-text icon, hidden-password icon).</summary>
    private static (GameObject Visible, GameObject Invisible) EyeToggle(InputField field, string buttonName, string iconPrefix, Action toggle)
    {
        var theme = LobbyUi.Theme;
        // Finds the field's inner text area by object name, so it depends on the name
        // UiFactory.InputField gives it. If there is none, the button is still added and the text
        // margin is left alone.
        var area = field.Transform.FindDeep("Text Area") as RectTransform;
        // Keeps typed text clear of the button: 48 wide plus 4 from the edge takes 52, and 56
        // leaves a gap of 4. The vertical offset is kept.
        if (area != null) area.OffsetMax = new Vector2(-56, area.OffsetMax.Y);
        var button = UiFactory.Button(field.Transform, buttonName, "", theme, ButtonStyle.Ghost);
        ((RectTransform)button.Transform).Place(new Vector2(1, 0.5f), new Vector2(48, 44), new Vector2(-4, 0), new Vector2(1, 0.5f));
        // The toggle action is attached here, so the caller has just the icons to store.
        button.OnClick.AddListener(toggle);
        // Both icons are centred on the same spot in the button, so one should be active at a
        // time.
        var visible = UiFactory.Image(button.Transform, iconPrefix + "Visible_Icon", LobbyPictures.EyeOpen);
        visible.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(28, 28), Vector2.Zero, new Vector2(0.5f, 0.5f));
        visible.RaycastTarget = false;
        var invisible = UiFactory.Image(button.Transform, iconPrefix + "Invisible_Icon", LobbyPictures.EyeClosed);
        invisible.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(28, 28), Vector2.Zero, new Vector2(0.5f, 0.5f));
        invisible.RaycastTarget = false;
        // The field starts with its password hidden, so the open eye starts off and the closed eye
        // stays on.
        visible.GameObject.SetActive(false);
        // The order matters to callers, which unpack the pair straight into the visible and
        // invisible icon fields.
        return (visible.GameObject, invisible.GameObject);
    }
}
