using System.Text.RegularExpressions;
using Batik.App.Backend;
using Batik.App.Catalogue;
using Batik.App.Customization;
using Batik.App.Kernel;
using Batik.Engine;
using Batik.Engine.Core;
using Batik.Engine.Logging;
using Batik.Engine.Platform;
using Batik.Engine.Settings;
using Batik.Engine.UI;

namespace Batik.App.Shell;

/// <summary>
/// Owns the player's account session in the lobby: sign-in, registration, guest play, automatic sign-in with the
/// remembered account, the role fetch that picks the user, artist or administrator canvas, and logout.
/// The password is never kept: a remember-me credential linked to the account stands in for it.
/// </summary>
public sealed class LoginManager : ContextComponent
{
    private const string Tag = "[LoginManager]";
    private static readonly Regex UsernamePattern = new(@"^[a-zA-Z0-9._-]+\z", RegexOptions.CultureInvariant);

    // Scene references.
    public InputField? emailInputL;
    public InputField? passwordInputL;
    public InputField? emailInput;
    public InputField? passwordInput;
    public InputField? confirmPasswordInput;
    public Button? loginButton;
    public Button? registerButtonL;
    public Button? registerButton;
    public Button? HaveAccount;
    public Button? playAsGuestButton;
    public GameObject? boardLogin;
    public GameObject? boardRegist;
    public Dropdown? roleDropdown;
    public GameObject? loginPasswordVisibleIcon;
    public GameObject? loginPasswordInvisibleIcon;
    public GameObject? registerPasswordVisibleIcon;
    public GameObject? registerPasswordInvisibleIcon;
    public GameObject? canvasUser;
    public GameObject? canvasArtist;
    public GameObject? canvasAdmin;
    public GameObject? canvasLoadingPage;
    /// <summary>The lobby's menu logic; the lobby scene puts it on the same object.</summary>
    public Lobby_Function? lobby;

    /// <summary>Status lines of the two boards: validation messages and backend errors are shown there as well as logged.</summary>
    public Text? loginStatusText;
    public Text? registerStatusText;

    /// <summary>Shown on the sign-in board when the automatic sign-in could not reach the backend: tries it again.</summary>
    public Button? retryAutoLoginButton;

    /// <summary>Shown when the automatic sign-in could not reach the backend (the account stays remembered).</summary>
    public const string CannotConnectMessage = "Tidak dapat terhubung, coba lagi";

    /// <summary>
    /// Shown instead of a canvas when the account is signed in but its role cannot be read: the retry reads it
    /// again, the other buttons go on with the player's menu or sign out.
    /// </summary>
    public GameObject? boardRoleLookup;
    public Button? retryRoleLookupButton;
    public Button? continueAsUserButton;
    public Button? roleLookupLogoutButton;

    public const string RoleLookupTitle = "Peran akun belum terbaca";
    public const string RoleLookupMessage = "Tidak dapat terhubung, coba lagi. Sampai peranmu terbaca, menu Batik Artist dan Administrator belum dapat dibuka.";

    /// <summary>The backend title identifier; empty takes the one of the configured endpoints.</summary>
    public string titleId = "";

    private bool isLoginPasswordVisible;
    private bool isRegisterPasswordVisible;
    // The timed board operation in flight (sign-in, registration or guest play) and its label.
    private ProcessTimer? boardTimer;
    private string boardProcess = "";
    private ProcessTimer? logoutTimer;
    private bool startsFromLoginThisLoad;

    // Sign-in, registration and guest play share one in-flight operation; clicks meanwhile are ignored.
    private bool boardOperationInFlight;
    private bool logoutInFlight;

    private readonly List<(Button Button, Action Handler)> _bindings = new();
    // The remembered account whose automatic sign-in was interrupted, for the retry button.
    private (string Email, string Credential)? _interruptedAutoLogin;

    public bool IsLoggedIn => Session.IsLoggedIn;
    public bool IsBusy => boardOperationInFlight;

    private GameBackendClient Client => Context.Backend;
    private PlayerSession Session => Context.Session;

    private RememberedSignIn Remembered => new(Client, new CredentialProtector(Application.Folders.DataDir));

    // --- lifecycle -------------------------------------------------------------

    protected override void Awake()
    {
        Client.TitleId = titleId.Length > 0 ? titleId : Context.Endpoints.TitleId;
        lobby ??= GameObject.GetComponent<Lobby_Function>();
        if (loginButton == null || registerButtonL == null || registerButton == null || HaveAccount == null || playAsGuestButton == null
            || boardLogin == null || boardRegist == null || canvasUser == null || canvasAdmin == null || canvasArtist == null || canvasLoadingPage == null)
        {
            Log.Warning(Tag + " Instance tanpa referensi UI dinonaktifkan: " + Name);
            Enabled = false;
            return;
        }
        HideCanvases();
        canvasLoadingPage.SetActive(false);
        if (Session.StartDecided) return;
        Session.StartDecided = true;

        string email = Session.Email;
        if (Session.IsLoggedIn && !Session.IsGuest && email.Length > 0 && Session.RememberedCredential.Length > 0)
        {
            startsFromLoginThisLoad = false;
            CustomizationFlowSession.Clear();
            canvasLoadingPage.SetActive(true);
            Log.Info(Tag + " Sesi tersimpan ditemukan, mencoba auto-login: " + email);
        }
        else
        {
            startsFromLoginThisLoad = true;
            ClearSession();
            CustomizationFlowSession.Clear();
            ShowSignInScreen();
        }
    }

    protected override void Start()
    {
        canvasLoadingPage?.SetActive(false);
        Bind(loginButton, OnLoginClicked);
        Bind(registerButton, OnRegisterClicked);
        Bind(playAsGuestButton, OnPlayAsGuestClicked);
        Bind(registerButtonL, OnBoardRegistClicked);
        Bind(HaveAccount, OnHaveAccountClicked);
        Bind(retryAutoLoginButton, OnRetryAutoLoginClicked);
        Bind(retryRoleLookupButton, OnRetryRoleLookupClicked);
        Bind(continueAsUserButton, OnContinueAsUserClicked);
        Bind(roleLookupLogoutButton, Logout);
        retryAutoLoginButton?.GameObject.SetActive(false);
        foreach (var field in new[] { passwordInputL, passwordInput, confirmPasswordInput })
        {
            if (field == null) continue;
            field.ContentType = ContentType.Password;
            field.ForceLabelUpdate();
        }
        SetIcons(loginPasswordVisibleIcon, loginPasswordInvisibleIcon, visible: false);
        SetIcons(registerPasswordVisibleIcon, registerPasswordInvisibleIcon, visible: false);
        ClearStatusOnEdit(loginStatusText, emailInputL, passwordInputL);
        ClearStatusOnEdit(registerStatusText, emailInput, passwordInput, confirmPasswordInput);
        roleDropdown?.OnValueChanged.AddListener(_ => SetStatus(registerStatusText, "", error: false));

        if (startsFromLoginThisLoad) return;
        if (!Session.IsLoggedIn)
        {
            ShowSignInScreen();
            return;
        }
        if (!Session.IsGuest)
        {
            string email = Session.Email;
            string credential = Session.RememberedCredential;
            if (email.Length == 0 || credential.Length == 0)
            {
                OpenWithoutCredential();
                return;
            }
            AutoLogin(email, credential);
            return;
        }

        Log.Info("Guest session detected, opening User canvas");
        boardLogin?.SetActive(false);
        boardRegist?.SetActive(false);
        Session.SetRole(Roles.User);
        OpenCanvasByRole(Roles.User);
        if (ARSceneController.SceneNavigationState.OpenARBatikListOnLobby)
        {
            ARSceneController.SceneNavigationState.OpenARBatikListOnLobby = false;
            lobby?.OpenARBatikListFromBack();
        }
    }

    /// <summary>
    /// A stored account without a credential (its creation failed): a session of this run goes on in its role,
    /// otherwise the sign-in board, never an empty lobby.
    /// </summary>
    private void OpenWithoutCredential()
    {
        if (Session.HasTicket)
        {
            OpenCanvasByRole(Session.Role);
            return;
        }
        Log.Info(Tag + " Stored account without a credential; showing the sign-in board");
        string email = Session.Email;
        ClearSession();
        ShowSignInScreen();
        if (emailInputL != null && emailInputL.Text.Length == 0) emailInputL.Text = email;
    }

    protected override void OnDestroy()
    {
        foreach (var (button, handler) in _bindings) button.OnClick.RemoveListener(handler);
        _bindings.Clear();
    }

    // On the desktop the window backend reports a minimised window as a pause (and the restore as its end),
    // and closing the window as the quit; both forget a guest session, as sending the app to the background does on a phone.
    protected override void OnApplicationPause(bool paused)
    {
        if (!Enabled || !paused) return;
        ClearGuestSession();
    }

    protected override void OnApplicationQuit()
    {
        if (!Enabled) return;
        var timer = StartTimer("Application Quit");
        ClearGuestSession();
        timer.Stop("Application Quit");
    }

    /// <summary>An old message goes away as soon as the user edits one of its board's fields.</summary>
    private static void ClearStatusOnEdit(Text? status, params InputField?[] fields)
    {
        foreach (var field in fields) field?.OnValueChanged.AddListener(_ => SetStatus(status, "", error: false));
    }

    private void Bind(Button? button, Action handler)
    {
        if (button == null) return;
        button.OnClick.AddListener(handler);
        _bindings.Add((button, handler));
    }

    // --- board switches and password toggles ------------------------------------

    public void OnBoardRegistClicked()
    {
        boardLogin?.SetActive(false);
        boardRegist?.SetActive(true);
    }

    public void OnHaveAccountClicked()
    {
        boardLogin?.SetActive(true);
        boardRegist?.SetActive(false);
    }

    public void ToggleLoginPasswordVisibility()
    {
        isLoginPasswordVisible = !isLoginPasswordVisible;
        SetMasked(passwordInputL, !isLoginPasswordVisible);
        SetIcons(loginPasswordVisibleIcon, loginPasswordInvisibleIcon, isLoginPasswordVisible);
    }

    public void ToggleRegisterPasswordVisibility()
    {
        isRegisterPasswordVisible = !isRegisterPasswordVisible;
        SetMasked(passwordInput, !isRegisterPasswordVisible);
        SetMasked(confirmPasswordInput, !isRegisterPasswordVisible);
        SetIcons(registerPasswordVisibleIcon, registerPasswordInvisibleIcon, isRegisterPasswordVisible);
    }

    private static void SetMasked(InputField? field, bool masked)
    {
        if (field == null) return;
        field.ContentType = masked ? ContentType.Password : ContentType.Standard;
        field.ForceLabelUpdate();
    }

    private static void SetIcons(GameObject? visibleIcon, GameObject? invisibleIcon, bool visible)
    {
        if (visibleIcon == null || invisibleIcon == null) return;
        visibleIcon.SetActive(visible);
        invisibleIcon.SetActive(!visible);
    }

    /// <summary>Selects the drop-down option of the stored role; an unknown role leaves the list as it is.</summary>
    public void ApplyUserRoleToUI(Dropdown? dropdown)
    {
        if (dropdown == null) return;
        int index = Session.StoredRole switch
        {
            Roles.User => 0,
            Roles.BatikArtist => 1,
            Roles.Administrator => 2,
            _ => -1,
        };
        if (index >= 0) dropdown.Value = index;
    }

    // --- sign-in ------------------------------------------------------------------

    public void OnLoginClicked()
    {
        if (boardOperationInFlight) return;
        string email = emailInputL?.Text ?? "";
        string password = passwordInputL?.Text ?? "";
        if (email.Length == 0 || password.Length == 0)
        {
            ShowErrorMessage("Email and password are required.", loginStatusText);
            return;
        }
        BeginBoardOperation(loginStatusText, "Sedang masuk…", "Login");
        Client.LoginWithEmailAddress(email, password, result => Guarded(loginStatusText, () =>
        {
            Log.Info("Login success PlayFabId=" + result.PlayFabId);
            Session.SignedIn(result.PlayFabId, email);
            ShowLoadingPage();
            RememberAccountThen(FetchRole);
        }), OnLoginFailure);
    }

    /// <summary>Links a fresh remember-me credential to the signed-in account and keeps only its protected form.</summary>
    private void RememberAccountThen(Action next)
    {
        Remembered.Create(protectedCredential => Guarded(loginStatusText, () =>
        {
            Session.Remember(protectedCredential);
            next();
        }), error => Guarded(loginStatusText, () =>
        {
            Log.Warning(Tag + " Remember-me credential not created; the next start shows the sign-in board: " + error.GenerateErrorReport());
            Session.ForgetCredential();
            next();
        }));
    }

    private void OnLoginFailure(BackendError error)
    {
        canvasLoadingPage?.SetActive(false);
        ShowErrorMessage(error.GenerateErrorReport(), loginStatusText, error.ErrorMessage);
        StopBoardTimer(" Failed");
        EndBoardOperation();
    }

    // --- registration ---------------------------------------------------------------

    public void OnRegisterClicked()
    {
        if (boardOperationInFlight) return;
        string email = emailInput?.Text ?? "";
        string password = passwordInput?.Text ?? "";
        string confirm = confirmPasswordInput?.Text ?? "";
        string? problem = ValidateRegistration(email, password, confirm);
        if (problem != null)
        {
            ShowErrorMessage(problem, registerStatusText);
            return;
        }
        int at = email.IndexOf('@');
        string username = email[..at];
        string role = roleDropdown?.SelectedText is { Length: > 0 } chosen ? chosen : Roles.User;

        BeginBoardOperation(registerStatusText, "Sedang mendaftar…", "Register");
        Client.RegisterPlayFabUser(email, password, username, result => Guarded(registerStatusText, () =>
        {
            Log.Info("Registration successful!");
            Session.SignedIn(result.PlayFabId, email);
            boardRegist?.SetActive(false);
            ShowLoadingPage();

            if (at > 0)
                Client.UpdateUserTitleDisplayName(username,
                    name => Log.Info("DisplayName set to: " + name),
                    error => Log.Error("Failed to set DisplayName: " + error.GenerateErrorReport()));

            Client.UpdateUserData(new Dictionary<string, string> { [SessionKeys.BackendRoleKey] = role }, () => Guarded(registerStatusText, () =>
            {
                Log.Info("Role successfully saved: " + role);
                Session.SetRole(role);
                RememberAccountThen(FetchRole);
            }), error => Guarded(registerStatusText, () =>
            {
                Log.Error("Failed to save role: " + error.GenerateErrorReport());
                Session.RoleRefused(role);
                RememberAccountThen(FetchRole);
            }));
        }), OnRegisterFailure);
    }

    /// <summary>The first failed registration test's message, or null when the fields pass.</summary>
    public static string? ValidateRegistration(string email, string password, string confirm)
    {
        if (email.Length == 0 || password.Length == 0) return "Email and password are required.";
        if (!string.Equals(password, confirm, StringComparison.Ordinal)) return "Passwords do not match.";
        int at = email.IndexOf('@');
        if (at < 0) return "Invalid email format.";
        if (!UsernamePattern.IsMatch(email[..at])) return "Invalid characters in username. Use only letters, numbers, dots, and underscores.";
        return null;
    }

    private void OnRegisterFailure(BackendError error)
    {
        ShowErrorMessage(error.GenerateErrorReport(), registerStatusText, error.ErrorMessage);
        StopBoardTimer(" Failed");
        EndBoardOperation();
    }

    // --- guest play ---------------------------------------------------------------------

    public void OnPlayAsGuestClicked()
    {
        if (boardOperationInFlight) return;
        BeginBoardOperation(loginStatusText, "Menyiapkan sesi tamu…", "Play As Guest");
        Guarded(loginStatusText, () =>
        {
            ClearSession();
            Session.BeginGuest();
            Client.LoginWithCustomId(Guid.NewGuid().ToString("D"), createAccount: true, result => Guarded(loginStatusText, () =>
            {
                Session.SignedInAsGuest(result.PlayFabId);
                ShowLoadingPage();
                FetchRole();
            }), OnLoginFailure);
        });
    }

    // --- automatic sign-in and role ------------------------------------------------------

    /// <summary>
    /// Signs the remembered account in with its protected credential. A refusal forgets the credential; a backend
    /// that cannot be reached keeps everything and offers to try again.
    /// </summary>
    public void AutoLogin(string email, string protectedCredential)
    {
        _interruptedAutoLogin = null;
        retryAutoLoginButton?.GameObject.SetActive(false);
        canvasLoadingPage?.SetActive(true);
        boardLogin?.SetActive(false);
        boardRegist?.SetActive(false);
        HideCanvases();
        BeginBoardOperation(null, "", process: null);
        Remembered.SignIn(protectedCredential, result => Guarded(loginStatusText, () =>
        {
            Log.Info("Auto-login success!");
            Session.SignedIn(result.PlayFabId);
            Log.Info("LOGIN PlayFabId=" + result.PlayFabId);
            boardLogin?.SetActive(false);
            boardRegist?.SetActive(false);
            FetchRole();
            Log.Info("Auto-login PlayFabId=" + result.PlayFabId);
        }), error => Guarded(loginStatusText, () => OnAutoLoginFailure(email, protectedCredential, error)));
    }

    private void OnAutoLoginFailure(string email, string protectedCredential, BackendError error)
    {
        Log.Warning("Auto-login failed: " + error.GenerateErrorReport());
        EndBoardOperation();
        ShowSignInScreen();
        if (emailInputL != null && emailInputL.Text.Length == 0) emailInputL.Text = email;
        if (error.IsTransient)
        {
            _interruptedAutoLogin = (email, protectedCredential);
            retryAutoLoginButton?.GameObject.SetActive(true);
            SetStatus(loginStatusText, CannotConnectMessage, error: true);
            return;
        }
        Session.AutoSignInRefused();
        SetStatus(loginStatusText, "Sesi tersimpan tidak berlaku lagi. Silakan masuk kembali.", error: true);
    }

    public void OnRetryAutoLoginClicked()
    {
        if (boardOperationInFlight || _interruptedAutoLogin is not { } pending) return;
        AutoLogin(pending.Email, pending.Credential);
    }

    public void FetchRole()
    {
        Log.Info("FETCH ROLE DIPANGGIL. PlayFabId=" + Client.PlayFabId);
        Client.GetUserData(result => Guarded(loginStatusText, () =>
        {
            Log.Info("FETCH ROLE SUCCESS");
            string role;
            if (result.Data.TryGetValue(SessionKeys.BackendRoleKey, out var record))
            {
                role = record.Value;
                Log.Info("ROLE DITEMUKAN: " + role);
            }
            else
            {
                role = Roles.User;
                Log.Info("ROLE TIDAK ADA → DEFAULT USER");
            }
            Session.SetRole(role);
            OpenCanvasByRole(role);
        }), error => Guarded(loginStatusText, () =>
        {
            Log.Error("FETCH ROLE ERROR: " + error.GenerateErrorReport());
            // A guest is a User whatever the backend says; an account might be an artist or an administrator,
            // so it is told that its role is unknown rather than shown the player's screens as if they were its own.
            if (Session.IsGuest) OpenCanvasByRole(Roles.User);
            else ShowRoleLookupFailure();
        }));
    }

    private void ShowRoleLookupFailure()
    {
        StopBoardTimer(" Failed - Fetch Role");
        EndBoardOperation();
        canvasLoadingPage?.SetActive(false);
        HideCanvases();
        canvasUser?.SetActive(true);
        boardLogin?.SetActive(false);
        boardRegist?.SetActive(false);
        boardRoleLookup?.SetActive(true);
        boardRoleLookup?.Transform.SetAsLastSibling();
    }

    public void OnRetryRoleLookupClicked()
    {
        if (boardOperationInFlight) return;
        boardRoleLookup?.SetActive(false);
        BeginBoardOperation(null, "", process: null);
        ShowLoadingPage();
        FetchRole();
    }

    /// <summary>The player chose the player's menu while the role is unknown; nothing of a stored elevated role carries over.</summary>
    public void OnContinueAsUserClicked()
    {
        if (boardOperationInFlight) return;
        Log.Info(Tag + " Role unknown; continuing with the User canvas at the player's choice");
        boardRoleLookup?.SetActive(false);
        Session.SetRole(Roles.User);
        OpenCanvasByRole(Roles.User);
    }

    public void OpenCanvasByRole(string role)
    {
        Log.Info("OPEN CANVAS ROLE: " + role);
        canvasLoadingPage?.SetActive(false);
        boardRoleLookup?.SetActive(false);
        HideCanvases();
        switch (role)
        {
            case Roles.Administrator:
                canvasAdmin?.SetActive(true);
                Log.Info("ADMIN CANVAS AKTIF");
                break;
            case Roles.BatikArtist:
                canvasArtist?.SetActive(true);
                Log.Info("ARTIST CANVAS AKTIF");
                lobby?.ResetArtistUI();
                break;
            default:
                canvasUser?.SetActive(true);
                Log.Info("USER CANVAS AKTIF");
                break;
        }
        StopBoardTimer("");
        EndBoardOperation();
        SetStatus(loginStatusText, "", error: false);
        SetStatus(registerStatusText, "", error: false);
    }

    // --- session ------------------------------------------------------------------------------

    /// <summary>Unlinks the remembered credential, then forgets the session and returns to the sign-in board.</summary>
    public void Logout()
    {
        if (logoutInFlight) return;
        logoutTimer = StartTimer("Logout");
        string credential = Session.RememberedCredential;
        if (Session.IsGuest || credential.Length == 0 || !Session.HasTicket)
        {
            FinishLogout();
            return;
        }
        logoutInFlight = true;
        canvasLoadingPage?.SetActive(true);
        Remembered.Forget(credential, FinishLogout, error =>
        {
            Log.Warning(Tag + " Remember-me credential not unlinked: " + error.GenerateErrorReport());
            FinishLogout();
        });
    }

    private void FinishLogout()
    {
        logoutInFlight = false;
        // The server ends the session too; nothing waits for that answer.
        Client.RevokeSessionTicket();
        ClearSession();
        canvasLoadingPage?.SetActive(false);
        canvasAdmin?.SetActive(false);
        canvasArtist?.SetActive(false);
        canvasUser?.SetActive(true);
        boardLogin?.SetActive(true);
        boardLogin?.Transform.SetAsLastSibling();
        boardRegist?.SetActive(false);
        boardRoleLookup?.SetActive(false);
        ResetForms();
        lobby?.HidePlay_Panel();
        lobby?.HideBoardProfile_Panel();
        lobby?.ResetArtistUI();
        // The next account signed in on this screen starts from the administrator's main menu too.
        lobby?.ResetAdminUI();
        logoutTimer?.Stop("Logout");
        logoutTimer = null;
    }

    /// <summary>
    /// The next person at this screen starts from empty forms: no e-mail, password, chosen role or status of the
    /// previous account, passwords hidden again.
    /// </summary>
    private void ResetForms()
    {
        foreach (var field in new[] { emailInputL, passwordInputL, emailInput, passwordInput, confirmPasswordInput })
            if (field != null) field.Text = "";
        if (roleDropdown != null) roleDropdown.Value = 0;
        if (isLoginPasswordVisible) ToggleLoginPasswordVisibility();
        if (isRegisterPasswordVisible) ToggleRegisterPasswordVisibility();
        SetStatus(loginStatusText, "", error: false);
        SetStatus(registerStatusText, "", error: false);
    }

    private void ShowSignInScreen()
    {
        boardRoleLookup?.SetActive(false);
        canvasLoadingPage?.SetActive(false);
        canvasAdmin?.SetActive(false);
        canvasArtist?.SetActive(false);
        canvasUser?.SetActive(true);
        boardRegist?.SetActive(false);
        boardLogin?.SetActive(true);
        boardLogin?.Transform.SetAsLastSibling();
    }

    /// <summary>Forgets every trace of the signed-in player: the session and the hand-over holders of the screens.</summary>
    private void ClearSession()
    {
        SelectedBatikSession.CurrentMotif = null;
        SelectedBatikData.Clear();
        ARSceneController.SceneNavigationState.OpenARBatikListOnLobby = false;
        CustomizationFlowSession.Clear();
        Context.Customization.Clear();
        Session.Clear();
        Log.Info(Tag + " Current session cleared");
    }

    /// <summary>A guest session never outlives the app going to the background or quitting.</summary>
    private void ClearGuestSession()
    {
        if (!Session.IsGuest) return;
        Log.Info("Guest session cleared on app quit/pause");
        Session.ClearIfGuest();
    }

    // --- helpers --------------------------------------------------------------------------------

    /// <summary>A board operation went through: the boards give way to the loading page until the role is known.</summary>
    private void ShowLoadingPage()
    {
        boardLogin?.SetActive(false);
        HideCanvases();
        canvasLoadingPage?.SetActive(true);
    }

    private void HideCanvases()
    {
        canvasUser?.SetActive(false);
        canvasArtist?.SetActive(false);
        canvasAdmin?.SetActive(false);
    }

    private static ProcessTimer StartTimer(string name)
    {
        var timer = new ProcessTimer();
        timer.Start(name);
        return timer;
    }

    private void BeginBoardOperation(Text? status, string progress, string? process)
    {
        if (status != null)
        {
            _interruptedAutoLogin = null;
            retryAutoLoginButton?.GameObject.SetActive(false);
        }
        if (process != null)
        {
            boardProcess = process;
            boardTimer = StartTimer(process);
        }
        boardOperationInFlight = true;
        SetBoardButtonsInteractable(false);
        if (status != null) SetStatus(status, progress, error: false);
    }

    /// <summary>Stops the board operation's timer, its label followed by the outcome (empty when it went through).</summary>
    private void StopBoardTimer(string outcome)
    {
        boardTimer?.Stop(boardProcess + outcome);
        boardTimer = null;
        boardProcess = "";
    }

    private void EndBoardOperation()
    {
        boardOperationInFlight = false;
        SetBoardButtonsInteractable(true);
    }

    private void SetBoardButtonsInteractable(bool on)
    {
        foreach (var b in new[] { loginButton, registerButton, playAsGuestButton, registerButtonL, HaveAccount, retryAutoLoginButton, retryRoleLookupButton, continueAsUserButton })
            if (b != null) b.Interactable = on;
    }

    /// <summary>
    /// Runs a step of a board operation; when it throws (a settings file that cannot be written, say) the operation
    /// ends with the error on the board's status line and the buttons usable again, instead of staying busy.
    /// </summary>
    private void Guarded(Text? statusLine, Action step)
    {
        try { step(); }
        catch (Exception e)
        {
            Log.Exception(Tag + " Sign-in step failed:", e);
            StopBoardTimer(" Failed");
            EndBoardOperation();
            ShowSignInScreen();
            if (statusLine == registerStatusText) OnBoardRegistClicked();
            string shown = e is IOException or UnauthorizedAccessException
                ? "Data tidak dapat disimpan di perangkat ini: " + e.Message
                : "Terjadi kesalahan: " + e.Message;
            SetStatus(statusLine, shown, error: true);
        }
    }

    /// <summary>Logs the message as an error and shows it (or its short form) on the board's status line.</summary>
    public void ShowErrorMessage(string message, Text? statusLine = null, string? shown = null)
    {
        Log.Error(message);
        SetStatus(statusLine, string.IsNullOrEmpty(shown) ? message : shown, error: true);
    }

    private static void SetStatus(Text? line, string message, bool error)
    {
        if (line == null) return;
        line.Value = message;
        line.Color = error ? BatikTheme.Default.Danger : BatikTheme.Default.InkMuted;
    }
}
