using System.Text.RegularExpressions;
using Batik.App.Backend;
using Batik.App.Backend.Models;
using Batik.App.Catalogue;
using Batik.App.Customization;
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
public sealed class LoginManager : Component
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
    /// <summary>The role asked for at registration that the backend would not store; the user menu tells the player.</summary>
    public string refusedRole = "";
    public GameObject? loginPasswordVisibleIcon;
    public GameObject? loginPasswordInvisibleIcon;
    public GameObject? registerPasswordVisibleIcon;
    public GameObject? registerPasswordInvisibleIcon;
    public GameObject? canvasUser;
    public GameObject? canvasArtist;
    public GameObject? canvasAdmin;
    public GameObject? canvasLoadingPage;

    /// <summary>Status lines of the two boards: validation messages and backend errors are shown there as well as logged.</summary>
    public Text? loginStatusText;
    public Text? registerStatusText;

    /// <summary>The backend title identifier; empty takes the one of the configured endpoints.</summary>
    public string titleId = "";

    private bool isLoginPasswordVisible;
    private bool isRegisterPasswordVisible;
    private bool isLoggedIn;
    private string activeProcess = "";
    private ProcessTimer? loginTimer;
    private ProcessTimer? registerTimer;
    private ProcessTimer? guestTimer;
    private ProcessTimer? logoutTimer;
    private static bool hasPreparedInitialLoginScreen;
    private bool startsFromLoginThisLoad;

    // Sign-in, registration and guest play share one in-flight operation; clicks meanwhile are ignored.
    private bool boardOperationInFlight;
    private bool logoutInFlight;

    private readonly List<(Button Button, Action Handler)> _bindings = new();

    public bool IsLoggedIn => isLoggedIn;
    public bool IsBusy => boardOperationInFlight;

    private static GameBackendClient Client => GameBackendClient.Instance;

    private static RememberedSignIn Remembered => new(Client, new CredentialProtector(Application.Folders.DataDir));

    /// <summary>A new app run prepares its sign-in screen again.</summary>
    internal static void ResetRun() => hasPreparedInitialLoginScreen = false;

    // --- lifecycle -------------------------------------------------------------

    protected override void Awake()
    {
        Client.TitleId = titleId.Length > 0 ? titleId : ServiceEndpoints.Current.TitleId;
        if (loginButton == null || registerButtonL == null || registerButton == null || HaveAccount == null || playAsGuestButton == null
            || boardLogin == null || boardRegist == null || canvasUser == null || canvasAdmin == null || canvasArtist == null || canvasLoadingPage == null)
        {
            Log.Warning(Tag + " Instance tanpa referensi UI dinonaktifkan: " + Name);
            Enabled = false;
            return;
        }
        HideCanvases();
        canvasLoadingPage.SetActive(false);
        if (hasPreparedInitialLoginScreen) return;
        hasPreparedInitialLoginScreen = true;

        int storedLoggedIn = StoredSettings.GetInt(SessionKeys.IsLoggedIn, 0);
        int storedGuest = StoredSettings.GetInt(SessionKeys.IsGuest, 0);
        string email = StoredSettings.GetString(SessionKeys.UserEmail, "");
        string credential = StoredSettings.GetString(SessionKeys.UserPassword, "");
        if (storedLoggedIn == 1 && storedGuest != 1 && email.Length > 0 && credential.Length > 0)
        {
            startsFromLoginThisLoad = false;
            CustomizationFlowSession.Clear();
            canvasLoadingPage.SetActive(true);
            Log.Info(Tag + " Sesi tersimpan ditemukan, mencoba auto-login: " + email);
        }
        else
        {
            startsFromLoginThisLoad = true;
            ClearCurrentSession();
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
        foreach (var field in new[] { passwordInputL, passwordInput, confirmPasswordInput })
        {
            if (field == null) continue;
            field.ContentType = ContentType.Password;
            field.ForceLabelUpdate();
        }
        SetIcons(loginPasswordVisibleIcon, loginPasswordInvisibleIcon, visible: false);
        SetIcons(registerPasswordVisibleIcon, registerPasswordInvisibleIcon, visible: false);

        if (startsFromLoginThisLoad) return;
        isLoggedIn = StoredSettings.GetInt(SessionKeys.IsLoggedIn, 0) == 1;
        if (!isLoggedIn)
        {
            ShowSignInScreen();
            return;
        }
        if (StoredSettings.GetInt(SessionKeys.IsGuest, 0) != 1)
        {
            string email = StoredSettings.GetString(SessionKeys.UserEmail, "");
            string credential = StoredSettings.GetString(SessionKeys.UserPassword, "");
            if (email.Length == 0 || credential.Length == 0)
            {
                boardLogin?.SetActive(true);
                return;
            }
            AutoLogin(email, credential);
            return;
        }

        Log.Info("Guest session detected, opening User canvas");
        boardLogin?.SetActive(false);
        boardRegist?.SetActive(false);
        StoredSettings.SetString(SessionKeys.UserRole, Roles.User);
        StoredSettings.Save();
        OpenCanvasByRole(Roles.User);
        if (ARSceneController.SceneNavigationState.OpenARBatikListOnLobby)
        {
            ARSceneController.SceneNavigationState.OpenARBatikListOnLobby = false;
            Lobby()?.OpenARBatikListFromBack();
        }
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
        var timer = new ProcessTimer();
        timer.Start("Application Quit");
        ClearGuestSession();
        timer.Stop("Application Quit");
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
        int index = StoredSettings.GetString(SessionKeys.UserRole, "Guest") switch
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
        BeginBoardOperation(loginStatusText, "Sedang masuk…");
        activeProcess = "Login";
        loginTimer = StartTimer("Login");
        Client.LoginWithEmailAddress(email, password, result =>
        {
            Log.Info("Login success PlayFabId=" + result.PlayFabId);
            StoredSettings.SetInt(SessionKeys.IsGuest, 0);
            isLoggedIn = true;
            StoredSettings.SetInt(SessionKeys.IsLoggedIn, 1);
            StoredSettings.SetString(SessionKeys.UserEmail, email);
            StoredSettings.SetString(SessionKeys.PlayerId, result.PlayFabId);
            StoredSettings.Save();
            boardLogin?.SetActive(false);
            HideCanvases();
            canvasLoadingPage?.SetActive(true);
            RememberAccountThen(FetchRole);
        }, OnLoginFailure);
    }

    /// <summary>Links a fresh remember-me credential to the signed-in account and keeps only its protected form.</summary>
    private void RememberAccountThen(Action next)
    {
        Remembered.Create(protectedCredential =>
        {
            StoredSettings.SetString(SessionKeys.UserPassword, protectedCredential);
            StoredSettings.Save();
            next();
        }, error =>
        {
            Log.Warning(Tag + " Remember-me credential not created; the next start shows the sign-in board: " + error.GenerateErrorReport());
            StoredSettings.DeleteKey(SessionKeys.UserPassword);
            StoredSettings.Save();
            next();
        });
    }

    private void OnLoginFailure(BackendError error)
    {
        canvasLoadingPage?.SetActive(false);
        ShowErrorMessage(error.GenerateErrorReport(), loginStatusText, error.ErrorMessage);
        if (activeProcess == "Login" && loginTimer != null)
        {
            loginTimer.Stop("Login Failed");
            loginTimer = null;
            activeProcess = "";
        }
        else if (activeProcess == "Play As Guest" && guestTimer != null)
        {
            guestTimer.Stop("Play As Guest Failed");
            guestTimer = null;
            activeProcess = "";
        }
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

        refusedRole = "";
        BeginBoardOperation(registerStatusText, "Sedang mendaftar…");
        activeProcess = "Register";
        registerTimer = StartTimer("Register");
        Client.RegisterPlayFabUser(email, password, username, result =>
        {
            Log.Info("Registration successful!");
            isLoggedIn = true;
            StoredSettings.SetInt(SessionKeys.IsGuest, 0);
            StoredSettings.SetInt(SessionKeys.IsLoggedIn, 1);
            StoredSettings.SetString(SessionKeys.UserEmail, email);
            StoredSettings.SetString(SessionKeys.PlayerId, result.PlayFabId);
            StoredSettings.Save();
            boardLogin?.SetActive(false);
            boardRegist?.SetActive(false);
            HideCanvases();
            canvasLoadingPage?.SetActive(true);

            if (at > 0)
                Client.UpdateUserTitleDisplayName(username,
                    name => Log.Info("DisplayName set to: " + name),
                    error => Log.Error("Failed to set DisplayName: " + error.GenerateErrorReport()));

            Client.UpdateUserData(new Dictionary<string, string> { [SessionKeys.BackendRoleKey] = role }, () =>
            {
                Log.Info("Role successfully saved: " + role);
                StoredSettings.SetString(SessionKeys.UserRole, role);
                StoredSettings.Save();
                RememberAccountThen(FetchRole);
            }, error =>
            {
                Log.Error("Failed to save role: " + error.GenerateErrorReport());
                refusedRole = role;
                StoredSettings.SetString(SessionKeys.UserRole, Roles.User);
                StoredSettings.Save();
                RememberAccountThen(FetchRole);
            });
        }, OnRegisterFailure);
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
        if (activeProcess == "Register" && registerTimer != null)
        {
            registerTimer.Stop("Register Failed");
            registerTimer = null;
            activeProcess = "";
        }
        EndBoardOperation();
    }

    // --- guest play ---------------------------------------------------------------------

    public void OnPlayAsGuestClicked()
    {
        if (boardOperationInFlight) return;
        BeginBoardOperation(loginStatusText, "Menyiapkan sesi tamu…");
        activeProcess = "Play As Guest";
        guestTimer = StartTimer("Play As Guest");
        ClearCurrentSession();
        StoredSettings.Save();
        StoredSettings.SetInt(SessionKeys.IsGuest, 1);
        StoredSettings.SetString(SessionKeys.UserRole, Roles.User);
        StoredSettings.Save();
        Client.LoginWithCustomId(Guid.NewGuid().ToString("D"), createAccount: true, result =>
        {
            StoredSettings.SetInt(SessionKeys.IsLoggedIn, 1);
            StoredSettings.SetInt(SessionKeys.IsGuest, 1);
            StoredSettings.SetString(SessionKeys.UserRole, Roles.User);
            StoredSettings.SetString(SessionKeys.Username, "Guest");
            StoredSettings.SetString(SessionKeys.PlayerId, result.PlayFabId);
            StoredSettings.Save();
            boardLogin?.SetActive(false);
            HideCanvases();
            canvasLoadingPage?.SetActive(true);
            FetchRole();
        }, OnLoginFailure);
    }

    // --- automatic sign-in and role ------------------------------------------------------

    /// <summary>Signs the remembered account in with its protected credential; a failure keeps it stored for the next start.</summary>
    public void AutoLogin(string email, string protectedCredential)
    {
        canvasLoadingPage?.SetActive(true);
        boardLogin?.SetActive(false);
        boardRegist?.SetActive(false);
        HideCanvases();
        BeginBoardOperation(null, "");
        Remembered.SignIn(protectedCredential, result =>
        {
            Log.Info("Auto-login success!");
            isLoggedIn = true;
            StoredSettings.SetInt(SessionKeys.IsGuest, 0);
            StoredSettings.SetInt(SessionKeys.IsLoggedIn, 1);
            StoredSettings.SetString(SessionKeys.PlayerId, result.PlayFabId);
            StoredSettings.Save();
            Log.Info("LOGIN PlayFabId=" + result.PlayFabId);
            boardLogin?.SetActive(false);
            boardRegist?.SetActive(false);
            FetchRole();
            Log.Info("Auto-login PlayFabId=" + result.PlayFabId);
        }, error =>
        {
            Log.Warning("Auto-login failed: " + error.GenerateErrorReport());
            StoredSettings.SetInt(SessionKeys.IsLoggedIn, 0);
            EndBoardOperation();
            ShowSignInScreen();
            if (emailInputL != null && emailInputL.Text.Length == 0) emailInputL.Text = email;
            SetStatus(loginStatusText, "Sesi tersimpan tidak berlaku lagi. Silakan masuk kembali.", error: true);
        });
    }

    public void FetchRole()
    {
        Log.Info("FETCH ROLE DIPANGGIL. PlayFabId=" + Client.PlayFabId);
        Client.GetUserData(result =>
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
            StoredSettings.SetString(SessionKeys.UserRole, role);
            StoredSettings.Save();
            OpenCanvasByRole(role);
        }, error =>
        {
            Log.Error("FETCH ROLE ERROR: " + error.GenerateErrorReport());
            OpenCanvasByRole(Roles.User);
        });
    }

    public void OpenCanvasByRole(string role)
    {
        Log.Info("OPEN CANVAS ROLE: " + role);
        canvasLoadingPage?.SetActive(false);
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
                Lobby()?.ResetArtistUI();
                break;
            default:
                canvasUser?.SetActive(true);
                Log.Info("USER CANVAS AKTIF");
                break;
        }
        if (activeProcess == "Login" && loginTimer != null) { loginTimer.Stop("Login"); loginTimer = null; }
        else if (activeProcess == "Register" && registerTimer != null) { registerTimer.Stop("Register"); registerTimer = null; }
        else if (activeProcess == "Play As Guest" && guestTimer != null) { guestTimer.Stop("Play As Guest"); guestTimer = null; }
        activeProcess = "";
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
        string credential = StoredSettings.GetString(SessionKeys.UserPassword, "");
        if (StoredSettings.GetInt(SessionKeys.IsGuest, 0) == 1 || credential.Length == 0 || !Client.IsSignedIn)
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
        refusedRole = "";
        ClearCurrentSession();
        isLoggedIn = false;
        canvasLoadingPage?.SetActive(false);
        canvasAdmin?.SetActive(false);
        canvasArtist?.SetActive(false);
        canvasUser?.SetActive(true);
        boardLogin?.SetActive(true);
        boardLogin?.Transform.SetAsLastSibling();
        boardRegist?.SetActive(false);
        // The next person at this screen must not be able to sign in with the password still in the field.
        foreach (var field in new[] { passwordInputL, passwordInput, confirmPasswordInput })
            if (field != null) field.Text = "";
        var lobby = Lobby();
        lobby?.HidePlay_Panel();
        lobby?.HideBoardProfile_Panel();
        lobby?.ResetArtistUI();
        // The next account signed in on this screen starts from the administrator's main menu too.
        lobby?.ResetAdminUI();
        logoutTimer?.Stop("Logout");
        logoutTimer = null;
    }

    private void ShowSignInScreen()
    {
        isLoggedIn = false;
        canvasLoadingPage?.SetActive(false);
        canvasAdmin?.SetActive(false);
        canvasArtist?.SetActive(false);
        canvasUser?.SetActive(true);
        boardRegist?.SetActive(false);
        boardLogin?.SetActive(true);
        boardLogin?.Transform.SetAsLastSibling();
    }

    /// <summary>Forgets every trace of the signed-in player: backend credentials, session settings and the hand-over holders.</summary>
    public static void ClearCurrentSession()
    {
        Client.ForgetAllCredentials();
        foreach (var key in SessionKeys.All) StoredSettings.DeleteKey(key);
        StoredSettings.DeleteKey(SessionKeys.SelectedBatikId);
        SelectedBatikSession.CurrentMotif = null;
        SelectedBatikData.Clear();
        ARSceneController.SceneNavigationState.OpenARBatikListOnLobby = false;
        CustomizationFlowSession.Clear();
        StoredSettings.Save();
        Log.Info(Tag + " Current session cleared");
    }

    /// <summary>A guest session never outlives the app going to the background or quitting.</summary>
    public static void ClearGuestSession()
    {
        if (StoredSettings.GetInt(SessionKeys.IsGuest, 0) != 1) return;
        Log.Info("Guest session cleared on app quit/pause");
        foreach (var key in new[] { SessionKeys.IsLoggedIn, SessionKeys.IsGuest, SessionKeys.UserRole, SessionKeys.Username, SessionKeys.PlayerId })
            StoredSettings.DeleteKey(key);
        StoredSettings.Save();
    }

    // --- helpers --------------------------------------------------------------------------------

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

    private static Lobby_Function? Lobby() => GameObject.FindObjectOfType<Lobby_Function>(includeInactive: true);

    private void BeginBoardOperation(Text? status, string progress)
    {
        boardOperationInFlight = true;
        SetBoardButtonsInteractable(false);
        if (status != null) SetStatus(status, progress, error: false);
    }

    private void EndBoardOperation()
    {
        boardOperationInFlight = false;
        SetBoardButtonsInteractable(true);
    }

    private void SetBoardButtonsInteractable(bool on)
    {
        foreach (var b in new[] { loginButton, registerButton, playAsGuestButton, registerButtonL, HaveAccount })
            if (b != null) b.Interactable = on;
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
