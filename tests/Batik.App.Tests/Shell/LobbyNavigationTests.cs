/*
 * Follows the ways into and out of the lobby: scenes opened from its buttons, the flags they leave
 * for the next lobby start, Esc, the profile board and the role dropdown. Most tests start a whole
 * lobby, click through it and then read the visible panels, the stored settings and the log.
 * Several load the lobby a second time, because what is under test is how its start reads stored
 * or static state. The dropdown test needs only a bare host with two components.
 */
using Batik.App.Kernel;
using Batik.App.Shell;
using Batik.Engine.Core;
using Batik.Engine.Settings;
using Batik.Engine.UI;

namespace Batik.App.Tests.Shell;

public class LobbyNavigationTests
{
    /// <summary>
    /// Looked up on each use and not kept, since loading a scene can replace the component;
    /// inactive objects are searched too.
    /// </summary>
    private static Lobby_Function Lobby => GameObject.FindObjectOfType<Lobby_Function>(includeInactive: true)!;

    /// <summary>
    /// Returns a lobby already on the guest's main menu. The caller owns the run and has to dispose
    /// it.
    /// </summary>
    private static async Task<LobbyRun> GuestLobby()
    {
        var run = LobbyRun.Start();
        run.Host.ClickObject("PlayAsGuest_Button");
        Assert.True(run.WaitForCanvas("User_BoardMenu"));
        return run;
    }

    [Fact]
    public async Task AMotifSceneOpensBehindTheAdvisoryAndTheLobbyReopensThePlayPanel()
    {
        await using var run = await GuestLobby();
        run.Host.ClickObject("Play_Button");
        run.Host.ClickObject("List4_Play_Button");
        Assert.True(run.Visible("ParentalAdvisoryPanel"));
        // While the advisory is open the choice is only held as a pending pair of scene and
        // content id; nothing is loaded until Continue is clicked.
        Assert.Equal(("List4_MotifKembangBungur", "4"), (Lobby.PendingSceneToLoad, Lobby.PendingContentId));

        run.Host.ClickObject("Advisory_Continue_Button");
        Assert.Equal("List4_MotifKembangBungur", SceneManager.ActiveSceneName);
        // Continue leaves two values in the settings, where they outlive the lobby scene: the
        // content id, and a flag asking the next lobby start to open the play panel.
        Assert.Equal(1, StoredSettings.GetInt("ShowPlayPanel"));
        Assert.Equal("4", StoredSettings.GetString("ContentId"));

        run.Host.ClickObject("Back_Button");
        run.Host.Step(3);
        Assert.Equal(SceneNames.Lobby, SceneManager.ActiveSceneName);
        Assert.True(run.Host.LogContains("Guest session detected, opening User canvas"));
        Assert.True(run.Visible("Batik_List"));
        Assert.False(run.Visible("boardLogin"));
        // The flag is used up by the lobby start that honours it, so a later visit opens on the
        // main menu again.
        Assert.Equal(0, StoredSettings.GetInt("ShowPlayPanel"));
    }

    [Fact]
    public async Task TheAdvisoryWithoutPendingValuesLoadsNothing()
    {
        await using var run = await GuestLobby();
        // Each pair lacks one half, first the scene and then the content id; either gap alone must
        // stop the load.
        foreach (var (scene, content) in new[] { ("", "2"), ("List2_MotifSparkling", "") })
        {
            Lobby.ShowParentalAdvisory(scene, content);
            run.Host.Step();
            Assert.True(run.Visible("ParentalAdvisoryPanel"));
            run.Host.ClickObject("Advisory_Continue_Button");
            run.Host.Step(2);
            Assert.Equal(SceneNames.Lobby, SceneManager.ActiveSceneName);
            Assert.False(run.Visible("ParentalAdvisoryPanel"));
            // The key must be absent altogether, which shows that Continue stopped before writing
            // any return state.
            Assert.False(StoredSettings.HasKey("ShowPlayPanel"));
            // The half that did have a value is cleared as well, so the second pair does not start
            // with leftovers from the first.
            Assert.Equal(("", ""), (Lobby.PendingSceneToLoad, Lobby.PendingContentId));
        }
    }

    [Fact]
    public async Task ReturnsFromTheArScenesReopenTheArMotifList()
    {
        await using var run = await GuestLobby();

        // The scan scene's flag: the lobby start (and the guest resume) open the play panel with the list.
        ARSceneController.SceneNavigationState.OpenARBatikListOnLobby = true;
        run.LoadLobby();
        // The guest session is resumed on load, so the main menu canvas comes up first and the
        // panels are then checked on top of it.
        Assert.True(run.WaitForCanvas("User_BoardMenu"));
        Assert.True(run.Visible("Batik_List"));
        Assert.True(run.Visible("ARBatikList_Host"));
        // Read once and reset, or every later lobby start would open the list.
        Assert.False(ARSceneController.SceneNavigationState.OpenARBatikListOnLobby);

        // The tracing scene's flag: the return handler swaps the main menu for the list.
        SceneNavigationState.OpenARBatikListOnLobby = true;
        run.LoadLobby();
        Assert.True(run.WaitForCanvas("ARBatikList_Host"));
        // Unlike after the first flag, the main menu is hidden here, so the way back through the
        // play panel has to bring it up again, as the next clicks check.
        Assert.False(run.Visible("User_BoardMenu"));
        Assert.False(SceneNavigationState.OpenARBatikListOnLobby);
        // Back from the list goes where the list is opened from, then on to the main menu.
        run.Host.ClickObject("ARList_Back_Button");
        Assert.True(run.Visible("Batik_List"));
        run.Host.ClickObject("PlayBack_Button");
        Assert.True(run.Visible("User_BoardMenu"));

        // A third load with neither flag set shows that both returns work only once.
        run.LoadLobby();
        Assert.True(run.WaitForCanvas("User_BoardMenu"));
        Assert.False(run.Visible("ARBatikList_Host"));
        Assert.False(run.Visible("Batik_List"));
    }

    [Fact]
    public async Task QuizLeaderboardAndQuitUseTheirScenesAndTimers()
    {
        await using var run = await GuestLobby();
        run.Host.ClickObject("Quiz_Button");
        Assert.Equal(SceneNames.Quiz, SceneManager.ActiveSceneName);
        // Loads the lobby directly, as the way back from the quiz is not what is tested here; the
        // guest session carries over.
        run.LoadLobby();
        Assert.True(run.WaitForCanvas("User_BoardMenu"));
        run.Host.ClickObject("Leaderboard_Button");
        Assert.Equal(SceneNames.Leaderboard, SceneManager.ActiveSceneName);
        run.LoadLobby();
        Assert.True(run.WaitForCanvas("User_BoardMenu"));

        run.Host.ClickObject("Quit_Button");
        Assert.Equal(Lobby_Function.QuitTextGuest, run.Host.TextOf("Quit_Text"));
        run.Host.ClickObject("QuitConfirm_Button");
        // In the test the quit is only recorded as a request, so the log can still be read
        // afterwards.
        Assert.True(Batik.Engine.Platform.Application.QuitRequested);
        Assert.True(run.Host.LogContains("[PROCESS TIME] Show Quit Confirmation Panel: "));
        Assert.True(run.Host.LogContains("[PROCESS TIME] Quit Application started"));
        Assert.True(run.Host.LogContains("Quit Game"));
    }

    [Fact]
    public async Task EscGoesBackLikeTheBackButtons()
    {
        await using var run = LobbyRun.Start();
        run.Host.ClickObject("RegisterL_Button");
        Assert.True(run.Visible("boardRegist"));
        // The same key is checked at each depth: it closes the registration board, then an
        // article, then the history list, one level per press.
        run.Host.PressKey(Batik.Engine.Input.Key.Escape);
        Assert.True(run.Visible("boardLogin"));
        Assert.False(run.Visible("boardRegist"));

        run.Host.ClickObject("PlayAsGuest_Button");
        Assert.True(run.WaitForCanvas("User_BoardMenu"));
        run.Host.ClickObject("History_Button");
        Assert.True(run.Visible("L1_History_List"));
        run.Host.ClickObject("Article_canting-dan-malam_Button");
        Assert.True(run.Visible("Article_canting-dan-malam"));
        run.Host.PressKey(Batik.Engine.Input.Key.Escape);
        Assert.True(run.Visible("L1_History_List"));
        Assert.False(run.Visible("Article_canting-dan-malam"));
        run.Host.PressKey(Batik.Engine.Input.Key.Escape);
        Assert.False(run.Visible("L1_History_List"));
        Assert.True(run.Visible("User_BoardMenu"));

        run.Host.ClickObject("Quit_Button");
        Assert.True(run.Visible("Quit_Panel"));
        run.Host.PressKey(Batik.Engine.Input.Key.Escape);
        Assert.False(run.Visible("Quit_Panel"));
        // Esc on the quit panel cancels it and must not be taken as a yes.
        Assert.False(Batik.Engine.Platform.Application.QuitRequested);
    }

    [Fact]
    public async Task AnAccountsProfileShowsItsBackendNameAndRole()
    {
        await using var run = LobbyRun.Start();
        // Fills in the registration form; the click on the next line submits it.
        run.Register("laras@batik.id", "Rahasia-123");
        run.Host.ClickObject("Register_Button");
        Assert.True(run.WaitForCanvas("User_BoardMenu"));
        run.LoadLobby();
        Assert.True(run.WaitForCanvas("User_BoardMenu"));
        // The lobby start knows no account name; the backend read replaces it.
        Assert.Equal("Username: Guest", Lobby.UsernameText!.Value);
        run.Host.ClickObject("Profile_Button");
        // An account's profile is read from the backend before the board opens, so this waits
        // where the guest's test can look at once.
        Assert.True(run.WaitFor(() => run.Visible("BoardProfile")));
        Assert.Equal("Username: laras", run.Host.TextOf("UsernameText"));
        Assert.Equal("Role: User", run.Host.TextOf("roleText"));
        Assert.StartsWith("Player ID: ", run.Host.TextOf("IdText"));

        // An account is not told that its guest session will be deleted.
        run.Host.ClickObject("ProfileClose_Button");
        run.Host.ClickObject("Quit_Button");
        Assert.Equal(Lobby_Function.QuitTextAccount, run.Host.TextOf("Quit_Text"));
        // The quit text for guests speaks of "tamu", the Indonesian word for a guest, which must
        // not turn up for an account.
        Assert.DoesNotContain("tamu", run.Host.TextOf("Quit_Text"));
    }

    [Fact]
    public async Task AGuestsProfileShowsItsStoredIdAndAFailedAccountReadKeepsTheBoardHidden()
    {
        await using var run = await GuestLobby();
        string id = StoredSettings.GetString("PlayerID", "");
        // Without this check an empty id would still match the label, and the comparison further
        // down would prove little.
        Assert.NotEqual("", id);
        run.Host.ClickObject("Profile_Button");
        Assert.True(run.Visible("BoardProfile"));
        Assert.False(run.Visible("roleText"));
        Assert.Equal("Player ID: " + id, run.Host.TextOf("IdText"));
        run.Host.ClickObject("ProfileClose_Button");

        // Taken for an account without a backend session: the read fails and the board stays closed.
        StoredSettings.SetInt("IsGuest", 0);
        // With the guest mark off the profile asks the backend, and with the credentials forgotten
        // that request has nothing to sign in with.
        Batik.App.Backend.GameBackendClient.Instance.ForgetAllCredentials();
        run.Host.ClickObject("Profile_Button");
        Assert.True(run.WaitFor(() => run.Host.LogContains("Error getting user info: ")));
        // Two more frames after the logged error, so a board that opened late would still be
        // caught.
        run.Host.Step(2);
        Assert.False(run.Visible("BoardProfile"));
    }

    [Fact]
    public async Task AnArtistBackFromThePhotoCaptureLandsOnTheCustomizeBoard()
    {
        await using var run = LobbyRun.Start();
        run.Services.RegisterWithRole("pande@batik.id", "Rahasia-123", "Batik Artist");
        run.SignIn("pande@batik.id", "Rahasia-123");
        Assert.True(run.WaitForCanvas("Artist_MainMenu"));
        run.Host.ClickObject("ArtistCustomize_Button");
        Assert.True(run.Visible("Artist_CustomizeBoard"));
        // Back from the board's first step, whichever subsystem provides it, leaves the board.
        run.Host.ClickObject(FirstStepBackButton());
        Assert.True(run.Visible("Artist_MainMenu"));

        // The capture scene hands its photo over and loads the lobby.
        Batik.App.Customization.CustomizationFlowSession.SetSourceImage(new Batik.Engine.Imaging.Picture(8, 8));
        run.LoadLobby();
        Assert.True(run.WaitForCanvas("Artist_CustomizeBoard"));
        Assert.False(run.Visible("Artist_MainMenu"));
        Assert.False(run.Visible("Artist_UploadBoard"));
        // The session is static and outlives this run; a photo left in it would send the next
        // artist's lobby to the customize board.
        Batik.App.Customization.CustomizationFlowSession.Clear();

        // A stored address takes effect on the next read of DashboardUrl, without loading the
        // lobby again.
        StoredSettings.SetString("PlayFabDashboardUrl", "https://dasbor.contoh.id/judul");
        Assert.Equal("https://dasbor.contoh.id/judul", Lobby.DashboardUrl);
    }

    /// <summary>Each row starts from its own list position, so an unknown role is seen to leave the list as it is.</summary>
    [Theory]
    [InlineData("Administrator", 0, 2)]
    [InlineData("Batik Artist", 0, 1)]
    [InlineData("User", 2, 0)]
    [InlineData("administrator", 0, 0)]
    [InlineData("administrator", 1, 1)]
    [InlineData("", 1, 1)]
    public void ApplyUserRoleToUISelectsTheStoredRole(string stored, int start, int expected)
    {
        using var t = new AppTestHost();
        var dd = new GameObject("dd", new RectTransform()).AddComponent<Dropdown>();
        // Filled in the shared order, which puts User at 0, Batik Artist at 1 and Administrator at
        // 2. The match is case-sensitive: "administrator" leaves the value at its start, whether 0
        // or 1.
        dd.Options = Roles.InDropdownOrder.Select(r => new DropdownOption(r)).ToList();
        // Set before the role is applied: starting "User" at 2 proves a move to 0, which a start
        // at 0 could not show.
        dd.Value = start;
        var login = new GameObject("lm").AddComponent<LoginManager>();
        StoredSettings.SetString("UserRole", stored);
        login.ApplyUserRoleToUI(dd);
        Assert.Equal(expected, dd.Value);
    }

    /// <summary>The header's back button of the menu the customize board opened on.</summary>
    private static string FirstStepBackButton()
    {
        var nav = GameObject.FindObjectOfType<MenuNavigationManager>()!;
        // Headers are named after their menu with _Header added. First throws when a header has no
        // matching button, so a missing back button fails the test here.
        var header = nav.CurrentMenu!.Transform.FindDeep(nav.CurrentMenu.Name + "_Header")!;
        return header.GameObject.GetComponentsInChildren<Button>().First(b => b.Name.EndsWith("Back_Button", StringComparison.Ordinal)).Name;
    }
}
