/*
 * Turns the lobby's button presses into panel switches and scene loads, on references that
 * LobbyScene and the canvas builders fill in. Start picks the opening state from the session's
 * role, then honours two one-shot requests to reopen the play panel or the AR motif list. A motif
 * press goes through ShowParentalAdvisory, which holds the scene and content id until the advisory
 * is answered; LoadMotifScene then stores the id and changes scene. From Awake to OnDestroy the
 * component listens to the session, so the profile's role line follows it.
 */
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
/// The menu logic of the lobby's role canvases: the user canvas's panels (play panel, history articles, profile,
/// guide, quit, parental advisory), the scene changes, the artist and administrator boards and the play-as switches.
/// </summary>
public sealed class Lobby_Function : ContextComponent
{
    public const string DefaultDashboardUrl = "https://developer.playfab.com/";

    // User canvas.
    public GameObject? Batik_List;
    /// <summary>The AR motif list inside the play panel; reopened together with it on a return from the AR scan scene.</summary>
    public GameObject? arBatikListPanel;
    public GameObject? History_Panel;
    public GameObject? L1_History_List;
    public GameObject? L2_MBP_Exp;
    public GameObject? L2_BatikSby_exp;
    public GameObject? L2_BatikPekalongan_Exp;
    public GameObject? backButton_BatikExp;
    public GameObject? backButton_BatikSby;
    public GameObject? BoardProfile;
    public Text? UsernameText;
    public Text? IdText;
    public Text? roleText;
    public GameObject? GuidesProfile;
    public GameObject? Quit_Panel;
    /// <summary>The quit dialog's explanation, worded for the player's kind of session when it opens.</summary>
    public Text? Quit_Text;

    public const string QuitTextAccount = "Bintang dan nilai akunmu tetap tersimpan; kamu masuk lagi otomatis saat membuka aplikasi.";
    public const string QuitTextGuest = "Sesi tamu akan dihapus: bintang dan nilai yang kamu kumpulkan sebagai tamu tidak disimpan.";
    public GameObject? ParentalAdvisoryPanel;
    /// <summary>
    /// The role canvases are separate roots, so the play-as methods switch whole canvases while the
    /// board methods switch panels inside one.
    /// </summary>
    public GameObject? canvasUser;
    public GameObject? canvasArtist;
    public GameObject? canvasAdmin;
    public GameObject? User_BoardMenu;

    // Artist canvas.
    public GameObject? Artist_MainMenu;
    public GameObject? Artist_UploadBoard;
    public GameObject? Artist_CollectionBoard;
    public GameObject? Artist_BatikExpBoard;
    public GameObject? Artist_CustomizeBoard;

    // Administrator canvas.
    public GameObject? Admin_MainMenu;
    public GameObject? Admin_UploadBoard;
    public GameObject? Admin_CollectionBoard;
    public GameObject? Admin_BatikExpBoard;

    /// <summary>The backend's web dashboard; empty takes the stored setting, then <see cref="DefaultDashboardUrl"/>.</summary>
    public string playFabDashboardUrl = "";

    /// <summary>Shows the dashboard's address when no browser opens.</summary>
    public Batik.App.Artist.DashboardAddressPopup? dashboardPopup;

    /// <summary>
    /// The motif choice waiting for the advisory's answer. Both strings are set together and
    /// cleared together, and an empty one means there is nothing to load.
    /// </summary>
    private string pendingSceneToLoad = "";
    private string pendingContentId = "";

    /// <summary>
    /// The session object that Awake subscribed to, kept so that OnDestroy unsubscribes from that
    /// same object even if the context holds another by then.
    /// </summary>
    private PlayerSession? subscribedSession;

    public string PendingSceneToLoad => pendingSceneToLoad;
    public string PendingContentId => pendingContentId;

    /// <summary>The motif entries of the play panel: scene and content id.</summary>
    public static readonly (string Scene, string ContentId)[] MotifEntries =
        SceneNames.MotifScenes.Select((scene, i) => (scene, (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture))).ToArray();

    private PlayerSession Session => Context.Session;

    protected override void Awake()
    {
        subscribedSession = Session;
        subscribedSession.Changed += RefreshRoleLine;
    }

    /// <summary>
    /// Without this, a session that outlives the lobby would keep this component reachable and go
    /// on calling its handler.
    /// </summary>
    protected override void OnDestroy()
    {
        if (subscribedSession != null) subscribedSession.Changed -= RefreshRoleLine;
        subscribedSession = null;
    }

    /// <summary>
    /// The artist and administrator branches reset only their boards and leave the canvases as they
    /// are; any other role gets the user canvas. The reopen requests come last, so they act on top
    /// of that opening state.
    /// </summary>
    protected override void Start()
    {
        string role = Session.Role;
        if (role == Roles.BatikArtist) ResetArtistUI();
        else if (role == Roles.Administrator) ResetAdminUI();
        else
        {
            canvasArtist?.SetActive(false);
            canvasUser?.SetActive(true);
        }
        BoardProfile?.SetActive(false);
        ParentalAdvisoryPanel?.SetActive(false);
        UpdateProfileUI(StoredOr(Session.Username, "Guest"), StoredOr(Session.PlayerId, "0000"), role);

        // LoadMotifScene sets this to 1 before leaving for a motif scene. It is put back to 0 once
        // used, so that the next lobby load does not open the play panel again.
        if (StoredSettings.GetInt(SessionKeys.ShowPlayPanel, 0) == 1)
        {
            Batik_List?.SetActive(true);
            StoredSettings.SetInt(SessionKeys.ShowPlayPanel, 0);
        }
        // This is the flag nested in ARSceneController, a different one from the
        // SceneNavigationState flag that LobbyReturnHandler consumes.
        if (ARSceneController.SceneNavigationState.OpenARBatikListOnLobby)
        {
            Log.Info("[Lobby_Function] Open AR Batik List from AR scene");
            ARSceneController.SceneNavigationState.OpenARBatikListOnLobby = false;
            OpenARBatikListFromBack();
        }
    }

    // --- play panel and scenes ------------------------------------------------------

    public void ShowPlay_Panel() => Batik_List?.SetActive(true);

    /// <summary>
    /// Hides the play panel with the AR motif list opened from it: the list stands beside the panel on the canvas, so
    /// left open at a logout it would greet the next player who signs in on this screen.
    /// </summary>
    public void HidePlay_Panel()
    {
        Batik_List?.SetActive(false);
        arBatikListPanel?.SetActive(false);
    }

    /// <summary>
    /// The button's number is one above the index and equals the content id: list 1 opens index 0
    /// with id "1", list 6 opens index 5 with id "6".
    /// </summary>
    public void OnList1Play() => OpenMotif(0);
    public void OnList2Play() => OpenMotif(1);
    public void OnList3Play() => OpenMotif(2);
    public void OnList4Play() => OpenMotif(3);
    public void OnList5Play() => OpenMotif(4);
    public void OnList6Play() => OpenMotif(5);

    /// <summary>
    /// Throws when SceneNames.MotifScenes has no entry at this index, so the list must cover each
    /// button above.
    /// </summary>
    private void OpenMotif(int index) => ShowParentalAdvisory(MotifEntries[index].Scene, MotifEntries[index].ContentId);

    /// <summary>
    /// Holds the choice and waits for OnParentalAdvisoryContinue or OnParentalAdvisoryCancel. With
    /// no advisory panel assigned there is nobody to answer, so the scene loads at once.
    /// </summary>
    public void ShowParentalAdvisory(string sceneName, string contentId)
    {
        if (ParentalAdvisoryPanel == null)
        {
            LoadMotifScene(sceneName, contentId);
            return;
        }
        ParentalAdvisoryPanel.SetActive(true);
        // Later siblings are drawn over earlier ones, so the move puts the advisory in front of
        // the panel it was opened from.
        ParentalAdvisoryPanel.Transform.SetAsLastSibling();
        // A null is stored as "", which the length checks in OnParentalAdvisoryContinue then treat
        // as nothing to load.
        pendingSceneToLoad = sceneName ?? "";
        pendingContentId = contentId ?? "";
    }

    /// <summary>
    /// Loads only when both values are present, otherwise it just closes the panel. Clearing them
    /// afterwards means a second press finds nothing pending.
    /// </summary>
    public void OnParentalAdvisoryContinue()
    {
        if (pendingSceneToLoad.Length > 0 && pendingContentId.Length > 0) LoadMotifScene(pendingSceneToLoad, pendingContentId);
        ParentalAdvisoryPanel?.SetActive(false);
        pendingSceneToLoad = "";
        pendingContentId = "";
    }

    /// <summary>
    /// Drops the choice before anything was stored: the settings for the content id and the play
    /// panel are written only in LoadMotifScene.
    /// </summary>
    public void OnParentalAdvisoryCancel()
    {
        ParentalAdvisoryPanel?.SetActive(false);
        pendingSceneToLoad = "";
        pendingContentId = "";
    }

    /// <summary>
    /// The values go through the stored settings because this component's fields do not survive the
    /// scene change; Start reads the play panel request on the next lobby load. They are written
    /// and saved before the load begins.
    /// </summary>
    private static void LoadMotifScene(string sceneName, string contentId)
    {
        StoredSettings.SetInt(SessionKeys.ShowPlayPanel, 1);
        StoredSettings.SetString(SessionKeys.ContentId, contentId);
        StoredSettings.Save();
        SceneManager.LoadScene(sceneName);
    }

    /// <summary>
    /// Quiz and leaderboard load directly, without the advisory and without asking for the play
    /// panel on return.
    /// </summary>
    public void OnQuizPlay() => SceneManager.LoadScene(SceneNames.Quiz);

    public void OnLeaderboard() => SceneManager.LoadScene(SceneNames.Leaderboard);

    /// <summary>
    /// Closes the panels that could cover the list, then shows the play panel and the list
    /// together, since activating one does not activate the other.
    /// </summary>
    public void OpenARBatikListFromBack()
    {
        History_Panel?.SetActive(false);
        Quit_Panel?.SetActive(false);
        BoardProfile?.SetActive(false);
        GuidesProfile?.SetActive(false);
        ParentalAdvisoryPanel?.SetActive(false);
        Batik_List?.SetActive(true);
        arBatikListPanel?.SetActive(true);
    }

    // --- profile and guide ----------------------------------------------------------------

    public void ShowBoardProfile_Panel()
    {
        Log.Info("Showing BoardProfile Panel");
        // For an account the panel opens only in the success callback, so the texts are filled
        // before it appears. Until the answer comes nothing changes on screen, and a failed
        // request is only logged.
        if (!Session.IsGuest)
        {
            if (BoardProfile == null)
            {
                Log.Error("[Lobby_Function] BoardProfile is not assigned");
                return;
            }
            Context.Backend.GetAccountInfo(info =>
            {
                // The answer can arrive after the lobby was left, when this component and its
                // texts are already destroyed.
                if (!IsAlive) return;
                // An account with an empty display name is shown under its username.
                string name = info.TitleInfo.DisplayName.Length > 0 ? info.TitleInfo.DisplayName : info.Username;
                UpdateProfileUI(name, info.PlayFabId, Session.Role);
                // The panel is a separate object and can be gone while this component still lives,
                // so it gets its own check.
                if (BoardProfile.IsAlive)
                {
                    BoardProfile.SetActive(true);
                    BoardProfile.Transform.SetAsLastSibling();
                }
            }, error => Log.Error("Error getting user info: " + error.GenerateErrorReport()));
            return;
        }
        // A guest needs no account request: the texts come from the session and the panel opens in
        // the same call.
        UpdateProfileUI(StoredOr(Session.Username, "Guest"), Session.PlayerId, Roles.User);
        BoardProfile?.SetActive(true);
        BoardProfile?.Transform.SetAsLastSibling();
    }

    public void HideBoardProfile_Panel() => BoardProfile?.SetActive(false);

    /// <summary>Fills the profile texts; the role line comes from the stored role (the argument is not used).</summary>
    public void UpdateProfileUI(string username, string playerId, string role)
    {
        Log.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture, "[ProfileUI] IsGuest={0} Role={1} playerIdParam={2}",
            Session.IsGuest ? 1 : 0, StoredOr(Session.StoredRole, "?"), playerId));
        if (UsernameText != null) UsernameText.Value = "Username: " + username;
        // The role line is refreshed from the session, so the profile and the Changed event show
        // it by the same rule.
        RefreshRoleLine();
        if (IdText != null)
        {
            IdText.GameObject.SetActive(true);
            IdText.Value = "Player ID: " + playerId;
        }
    }

    /// <summary>The profile's role line follows the stored role; a guest has none.</summary>
    private void RefreshRoleLine()
    {
        // Runs on each session change, which can come before the text is assigned or after it was
        // destroyed.
        if (roleText == null || !roleText.IsAlive) return;
        if (Session.IsGuest) roleText.GameObject.SetActive(false);
        else
        {
            roleText.GameObject.SetActive(true);
            roleText.Value = "Role: " + Session.Role;
        }
    }

    /// <summary>
    /// An empty string counts as missing: StoredOr("", "0000") gives "0000". The stored value must
    /// not be null, because its length is read.
    /// </summary>
    private static string StoredOr(string stored, string fallback) => stored.Length > 0 ? stored : fallback;

    public void ShowGuidesProfile_Panel()
    {
        GuidesProfile?.SetActive(true);
        GuidesProfile?.Transform.SetAsLastSibling();
    }

    public void HideGuidesProfile_Panel() => GuidesProfile?.SetActive(false);

    // --- quit ---------------------------------------------------------------------------------

    public void ShowQuitPanel() => SwitchQuitPanel(true, "Show Quit Confirmation Panel");

    public void HideQuitPanel() => SwitchQuitPanel(false, "Cancel Quit");

    /// <summary>
    /// Opens or closes the quit dialog and times it under the given process name. The timer is
    /// stopped on both paths; without a panel the name ends in " Failed", as in "Cancel Quit
    /// Failed".
    /// </summary>
    private void SwitchQuitPanel(bool show, string process)
    {
        var timer = new ProcessTimer();
        timer.Start(process);
        if (Quit_Panel == null)
        {
            Log.Error("Quit Panel is not assigned!");
            timer.Stop(process + " Failed");
            return;
        }
        // Chosen at each opening, because the lobby stays loaded across a logout and the next
        // sign-in, so a guest may have become an account since the last time.
        if (show && Quit_Text != null) Quit_Text.Value = Session.IsGuest ? QuitTextGuest : QuitTextAccount;
        Quit_Panel.SetActive(show);
        if (show) Quit_Panel.Transform.SetAsLastSibling();
        timer.Stop(process);
    }

    public void QuitGame()
    {
        // Left running on purpose: the app ends before it could report.
        new ProcessTimer().Start("Quit Application");
        Log.Info("Quit Game");
        Application.Quit();
    }

    // --- history articles ---------------------------------------------------------------------

    public void ShowHistory_Panel()
    {
        History_Panel?.SetActive(true);
        History_Panel?.Transform.SetAsLastSibling();
        L1_History_List?.SetActive(true);
        L2_BatikPekalongan_Exp?.SetActive(false);
    }

    public void HideHistory_Panel()
    {
        History_Panel?.SetActive(false);
        L1_History_List?.SetActive(false);
        L2_BatikSby_exp?.SetActive(false);
    }

    /// <summary>
    /// Swaps the index for the article. This method does not activate History_Panel, so the panel
    /// must already be open for the page to be seen.
    /// </summary>
    public void ShowMBP_Exp()
    {
        L1_History_List?.SetActive(false);
        L2_BatikPekalongan_Exp?.SetActive(false);
        L2_MBP_Exp?.SetActive(true);
    }

    public void ShowBatikPekalongan_Exp()
    {
        L1_History_List?.SetActive(false);
        L2_MBP_Exp?.SetActive(false);
        L2_BatikPekalongan_Exp?.SetActive(true);
        // The methods that return to the index switch this button off separately from the page, so
        // opening the article has to switch it on again.
        backButton_BatikExp?.SetActive(true);
    }

    public void ShowBatikSurabaya_Exp()
    {
        L1_History_List?.SetActive(false);
        L2_MBP_Exp?.SetActive(false);
        L2_BatikPekalongan_Exp?.SetActive(false);
        L2_BatikSby_exp?.SetActive(true);
        // Switched on again for the same reason as the other article's button: returning to the
        // index turns both off.
        backButton_BatikSby?.SetActive(true);
    }

    /// <summary>
    /// Activates the panel as well as the index, so the return works even if the panel was closed
    /// meanwhile.
    /// </summary>
    public void HideHistory_BatikExp()
    {
        History_Panel?.SetActive(true);
        L1_History_List?.SetActive(true);
        L2_BatikPekalongan_Exp?.SetActive(false);
        backButton_BatikExp?.SetActive(false);
        backButton_BatikSby?.SetActive(false);
    }

    public void HideHistory_BatikSby()
    {
        History_Panel?.SetActive(true);
        L1_History_List?.SetActive(true);
        L2_BatikSby_exp?.SetActive(false);
        backButton_BatikExp?.SetActive(false);
        backButton_BatikSby?.SetActive(false);
    }

    /// <summary>Opens one of the further article pages (those without a named page of their own).</summary>
    public void ShowArticlePage(GameObject? page)
    {
        // Leaving before anything is hidden keeps the index on screen when there is no page to
        // replace it.
        if (page == null) return;
        L1_History_List?.SetActive(false);
        L2_MBP_Exp?.SetActive(false);
        L2_BatikPekalongan_Exp?.SetActive(false);
        L2_BatikSby_exp?.SetActive(false);
        page.SetActive(true);
    }

    /// <summary>Closes an article page and returns to the article index.</summary>
    public void HideArticlePage(GameObject? page)
    {
        // A null page still leads back to the index.
        page?.SetActive(false);
        History_Panel?.SetActive(true);
        L1_History_List?.SetActive(true);
    }

    // --- artist and administrator boards -------------------------------------------------------------

    public void ShowArtistUpload() => Swap(Artist_MainMenu, Artist_UploadBoard);
    public void ShowArtistCollection() => Swap(Artist_MainMenu, Artist_CollectionBoard);
    public void ShowArtistCustomize() => Swap(Artist_MainMenu, Artist_CustomizeBoard);

    public void BackToArtistMenu()
    {
        // ResetArtistUI opens the customize board while this flag is up, so it is lowered here;
        // otherwise the next lobby load would skip the main menu.
        Context.Customization.CaptureOpenedFromBoard = false;
        // Closes the three boards without asking which was open, so one method serves as the way
        // back from each.
        Artist_UploadBoard?.SetActive(false);
        Artist_CollectionBoard?.SetActive(false);
        Artist_CustomizeBoard?.SetActive(false);
        Artist_MainMenu?.SetActive(true);
    }

    /// <summary>
    /// The way back has two steps: the detail board returns to the collection, and the collection
    /// returns to the main menu.
    /// </summary>
    public void Hide_ArtistCollectionBoard() => Swap(Artist_CollectionBoard, Artist_MainMenu);
    public void Hide_BatikExpBoard() => Swap(Artist_BatikExpBoard, Artist_CollectionBoard);

    /// <summary>Opens the motif detail board over the artist's collection.</summary>
    public void ShowArtistBatikExp() => Swap(Artist_CollectionBoard, Artist_BatikExpBoard);

    public void ShowAdminUpload() => Swap(Admin_MainMenu, Admin_UploadBoard);
    public void ShowAdminCollection() => Swap(Admin_MainMenu, Admin_CollectionBoard);
    /// <summary>
    /// The administrator's boards go back by the same two steps as the artist's.
    /// </summary>
    public void Hide_AdminCollectionBoard() => Swap(Admin_CollectionBoard, Admin_MainMenu);
    public void Hide_AdminBatikExpBoard() => Swap(Admin_BatikExpBoard, Admin_CollectionBoard);

    /// <summary>Opens the motif detail board over the administrator's collection.</summary>
    public void ShowAdminBatikExp() => Swap(Admin_CollectionBoard, Admin_BatikExpBoard);

    /// <summary>
    /// Each side is skipped on its own when null, so a missing target still hides the first object
    /// and leaves neither showing.
    /// </summary>
    private static void Swap(GameObject? hide, GameObject? show)
    {
        hide?.SetActive(false);
        show?.SetActive(true);
    }

    public void ArtistPlayAsUser()
    {
        // The role set is the artist's own, not User: playing as a user changes only the canvas.
        Session.SetRole(Roles.BatikArtist);
        canvasArtist?.SetActive(false);
        canvasUser?.SetActive(true);
        User_BoardMenu?.SetActive(true);
    }

    public void ArtistPlayAsArtist()
    {
        Session.SetRole(Roles.BatikArtist);
        canvasUser?.SetActive(false);
        canvasArtist?.SetActive(true);
        // The main menu is activated in case it was off; other artist boards keep the state they
        // had.
        Artist_MainMenu?.SetActive(true);
    }

    public void AdminPlayAsUser()
    {
        // As with the artist, the role set stays the administrator's while the user canvas is
        // shown.
        Session.SetRole(Roles.Administrator);
        canvasAdmin?.SetActive(false);
        canvasArtist?.SetActive(false);
        canvasUser?.SetActive(true);
        User_BoardMenu?.SetActive(true);
    }

    /// <summary>Back from playing as a user to the administrator canvas.</summary>
    public void AdminPlayAsAdmin()
    {
        // Sets the same role that AdminPlayAsUser set, so switching back and forth never changes
        // it.
        Session.SetRole(Roles.Administrator);
        canvasUser?.SetActive(false);
        canvasAdmin?.SetActive(true);
        Admin_MainMenu?.SetActive(true);
    }

    /// <summary>Opens the dashboard in the browser; when none can be opened the address is shown with a copy button.</summary>
    public void OpenPlayFabDashboard()
    {
        // Worked out at each press, so a setting stored since the last one is picked up.
        string url = DashboardUrl;
        if (Application.OpenURL(url)) return;
        if (dashboardPopup != null) dashboardPopup.Show(url, "Peramban tidak bisa dibuka di perangkat ini.");
        else Log.Error("[Lobby_Function] dashboard not opened and no popup to show its address: " + url);
    }

    /// <summary>The scene's address, else the stored setting, else the services' own dashboard, else the default.</summary>
    public string DashboardUrl =>
        playFabDashboardUrl.Length > 0 ? playFabDashboardUrl
        : StoredSettings.GetString(SessionKeys.DashboardUrl, "") is { Length: > 0 } stored ? stored
        : Context.Endpoints.Dashboard is { Length: > 0 } local ? local
        : DefaultDashboardUrl;

    public void ResetArtistUI()
    {
        // Both must hold: a request to open the perspective step without a source image does not
        // count. With that and CaptureOpenedFromBoard false, the main menu opens.
        bool capturePending = CustomizationFlowSession.ShouldOpenPerspectiveTransform && CustomizationFlowSession.HasSourceImage;
        bool toCustomize = capturePending || Context.Customization.CaptureOpenedFromBoard;
        // The main menu and the customize board get opposite values, so exactly one of them is set
        // active. The flags are only read here and stay up for the customize flow.
        Artist_MainMenu?.SetActive(!toCustomize);
        Artist_CustomizeBoard?.SetActive(toCustomize);
        Artist_UploadBoard?.SetActive(false);
        Artist_CollectionBoard?.SetActive(false);
    }

    /// <summary>The administrator's opening state: the artist main menu as before, and the administrator's own main menu.</summary>
    public void ResetAdminUI()
    {
        Artist_MainMenu?.SetActive(true);
        Admin_MainMenu?.SetActive(true);
        // Closes the boards explicitly, so that the main menu is not left sharing the canvas with
        // one still active.
        Admin_UploadBoard?.SetActive(false);
        Admin_CollectionBoard?.SetActive(false);
        Admin_BatikExpBoard?.SetActive(false);
    }
}
