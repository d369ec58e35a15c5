/*
 * Drives the lobby's registration, sign-in, guest, logout and auto-login paths by typing and
 * clicking on a headless engine, with real local services behind it. Each lobby test starts its
 * own LobbyRun, acts on the boards, lets frames run until a log line or canvas appears, then
 * compares the screen, StoredSettings and the backend's view. WaitForCanvas counts canvas openings
 * in the log, so a test calls it once after each sign-in; a skipped call would let the next one
 * pass on an old opening. Settings, the backend client and the selection sessions are static, so
 * assertions describe whoever is signed in at that moment.
 */
using Batik.App.Backend;
using Batik.App.Catalogue;
using Batik.App.Customization;
using Batik.App.Kernel;
using Batik.App.Shell;
using Batik.Engine.Imaging;
using Batik.Engine.Platform;
using Batik.Engine.Settings;
using Batik.Engine.UI;

namespace Batik.App.Tests.Shell;

public class LoginManagerTests
{
    /// <summary>
    /// Shared by the accounts made here and also searched for in the settings file, so it must pass
    /// the registration checks and be distinctive enough not to turn up there by chance.
    /// </summary>
    private const string Password = "Rahasia-123";

    [Fact]
    public async Task RegisteringAsUserOpensTheUserCanvasAndKeepsOnlyAProtectedCredential()
    {
        await using var run = LobbyRun.Start();
        // Returns only after the user canvas is open and the loading page is gone, so the settings
        // below can be read without further waiting.
        run.RegisterAsUser("sari@batik.id", Password);

        Assert.Equal(1, StoredSettings.GetInt("IsLoggedIn"));
        Assert.Equal(0, StoredSettings.GetInt("IsGuest"));
        Assert.Equal("sari@batik.id", StoredSettings.GetString("UserEmail"));
        Assert.Equal("User", StoredSettings.GetString("UserRole"));
        Assert.Equal(GameBackendClient.Instance.PlayFabId, StoredSettings.GetString("PlayerID"));
        // The stored value carries a version prefix and is the protected form that
        // CredentialProtector can turn back into the device credential.
        Assert.StartsWith("v1:", StoredSettings.GetString("UserPassword"));
        Assert.False(StoredSettings.HasKey("Username"));
        // SettingsText saves before it reads, so this searches what really lands on disk and not
        // just the values in memory.
        Assert.DoesNotContain(Password, run.SettingsText());
        Assert.True(run.Host.LogContains("DisplayName set to: sari"));
        Assert.True(run.Host.LogContains("Role successfully saved: User"));
        Assert.True(run.Host.LogContains("[PROCESS TIME] Register: "));
        Assert.False(run.Visible("boardRegist"));
    }

    [Fact]
    public async Task AnArtistRoleNeedsAGrantFromTheBackendAndTheGrantOpensItOnTheNextSignIn()
    {
        await using var run = LobbyRun.Start();
        // Index 1 in the role dropdown is "Batik Artist"; index 0, the default of Register, is
        // "User".
        run.Register("wira@batik.id", Password, roleIndex: 1);
        run.Host.ClickObject("Register_Button");
        // The user canvas is expected although the artist role was chosen, because the backend has
        // not granted it yet.
        Assert.True(run.WaitForCanvas("canvasUser"));
        Assert.Equal("User", StoredSettings.GetString("UserRole"));
        Assert.True(run.Host.LogContains("Failed to save role: "));
        // A refused role is never written, so the fetch finds no "Role" and falls back to the user.
        Assert.True(run.Host.LogContains("ROLE TIDAK ADA → DEFAULT USER"));
        Assert.True(run.Visible("User_BoardMenu"));
        Assert.True(run.Visible("RoleNotice_Text"));
        Assert.Equal("Peran \"Batik Artist\" belum diberikan untuk akun ini — kamu masuk sebagai User.", run.Host.TextOf("RoleNotice_Text"));
        run.Screenshot("lobby-role-refused.png");

        // The operator grants the role to the registered account; its next sign-in opens the artist's screens.
        run.Services.Grant("wira@batik.id", "Batik Artist");
        // The role is settled during sign-in, so the grant shows only after signing out and in
        // again.
        run.LogOutFromProfile();
        run.SignIn("wira@batik.id", Password);
        Assert.True(run.WaitForCanvas("canvasArtist"));
        Assert.Equal("Batik Artist", StoredSettings.GetString("UserRole"));
        Assert.True(run.Visible("Artist_MainMenu"));
        // The notice belongs to the refused sign-in and must not linger once the role is granted.
        Assert.False(run.Visible("RoleNotice_Text"));
    }

    [Fact]
    public async Task AGuestSessionEndsWhenTheAppIsPaused()
    {
        await using var run = LobbyRun.Start();
        run.Host.ClickObject("PlayAsGuest_Button");
        Assert.True(run.WaitForCanvas("User_BoardMenu"));
        Assert.Equal(1, StoredSettings.GetInt("IsGuest"));
        Assert.Equal("Guest", StoredSettings.GetString("Username"));
        Assert.Equal("User", StoredSettings.GetString("UserRole"));
        Assert.Equal(1, StoredSettings.GetInt("IsLoggedIn"));

        // Pausing alone must end the guest session; the resume only lets the same run carry on.
        run.Host.Pause();
        run.Host.Resume();
        Assert.True(run.Host.LogContains("Guest session cleared on app quit/pause"));
        // The key doubles as the assertion message, so a failure tells which setting survived.
        foreach (var key in new[] { "IsLoggedIn", "IsGuest", "UserRole", "Username", "PlayerID" }) Assert.False(StoredSettings.HasKey(key), key);

        // Reloads the scene inside the same app run, so the sign-in board can only come from what
        // the pause cleared, not from a fresh launch.
        run.LoadLobby();
        Assert.True(run.Visible("boardLogin"));
        Assert.False(run.Visible("canvasLoadingPage"));
    }

    [Fact]
    public async Task QuittingDuringAGuestSessionForgetsItButKeepsAnAccount()
    {
        await using var run = LobbyRun.Start();
        run.Host.ClickObject("PlayAsGuest_Button");
        Assert.True(run.WaitForCanvas("User_BoardMenu"));
        run.Host.Quit();
        Assert.True(run.Host.LogContains("[PROCESS TIME] Application Quit: "));
        // The file is read directly because SettingsText would call Save itself and so hide a quit
        // that left the old values on disk.
        string settings = File.ReadAllText(Path.Combine(run.DataDir, "settings.json"));
        foreach (var key in new[] { "IsLoggedIn", "IsGuest", "UserRole", "Username", "PlayerID" }) Assert.DoesNotContain(key, settings);

        // A guest is never resumed at launch, even with the flags left behind.
        run.Restart();
        // The run was quit, so a new one is started first; the flags are then planted in it for
        // the following restart to find.
        StoredSettings.SetInt("IsLoggedIn", 1);
        StoredSettings.SetInt("IsGuest", 1);
        run.Restart();
        Assert.True(run.Visible("boardLogin"));
        Assert.False(StoredSettings.HasKey("IsGuest"));
    }

    [Fact]
    public async Task ARememberedAccountSignsInAtTheNextStartUntilItsCredentialIsUnlinked()
    {
        await using var run = LobbyRun.Start();
        run.RegisterAsUser("dewi@batik.id", Password);
        // Kept from the registration so that the same device link can be removed from the backend
        // later in the test.
        string credential = StoredSettings.GetString("UserPassword");

        run.Restart();
        Assert.True(run.Host.LogContains("Sesi tersimpan ditemukan, mencoba auto-login: dewi@batik.id"));
        // Restart has run only a few frames by now; the sign-in board must already be hidden while
        // the auto-login is still under way.
        Assert.False(run.Visible("boardLogin"));
        Assert.True(run.WaitForCanvas("User_BoardMenu"));
        Assert.True(run.Host.LogContains("Auto-login success!"));
        Assert.False(run.Visible("boardLogin"));

        // The account's device link goes away (another device logged out, or an operator revoked it).
        bool unlinked = false;
        // Unprotecting needs the same data folder the credential was protected with. The result is
        // the custom id linked to the account, not the player's password.
        string secret = new CredentialProtector(Application.Folders.DataDir).Unprotect(credential)!;
        // The error callback throws, so a failed unlink is reported with its cause and not merely
        // as a time-out.
        GameBackendClient.Instance.UnlinkCustomId(secret, () => unlinked = true, e => throw new InvalidOperationException(e.GenerateErrorReport()));
        // Waiting also steps the host, which gives the backend's callback the frames it needs to
        // run.
        Assert.True(run.WaitFor(() => unlinked));

        run.Restart();
        Assert.True(run.WaitFor(() => run.Host.LogContains("Auto-login failed: ")));
        // The log line can come before the boards change, so two more frames pass before the
        // screen is checked.
        run.Host.Step(2);
        Assert.True(run.Visible("boardLogin"));
        // A refused credential is forgotten; the e-mail stays to fill the field in.
        Assert.Equal(0, StoredSettings.GetInt("IsLoggedIn", -1));
        Assert.Equal("dewi@batik.id", StoredSettings.GetString("UserEmail"));
        Assert.False(StoredSettings.HasKey("UserPassword"));
        Assert.Equal("dewi@batik.id", run.Host.TextOf("EmailL_Input"));
        Assert.Equal("Sesi tersimpan tidak berlaku lagi. Silakan masuk kembali.", run.Host.TextOf("LoginStatus_Text"));
        // Retry is not offered here: the credential has been dropped, so there is nothing left to
        // try again with.
        Assert.False(run.Visible("RetryAutoLogin_Button"));
    }

    /// <summary>
    /// Fills the settings and the static sessions with one player's traces, logs out, and checks
    /// each of them, the server's ticket and the device link in turn.
    /// </summary>
    [Fact]
    public async Task LogoutForgetsEverySessionKeyAndUnlinksTheDevice()
    {
        await using var run = LobbyRun.Start();
        run.RegisterAsUser("bayu@batik.id", Password);
        string credential = StoredSettings.GetString("UserPassword");
        // The values from here to the lobby flag are planted by hand so that each later check has
        // something to lose; without them the checks would pass even if logout cleared nothing.
        SelectedBatikSession.CurrentMotif = new MotifItem { batikId = "b-1", nama = "Kawung" };
        SelectedBatikData.Set(SelectedBatikSession.CurrentMotif);
        StoredSettings.SetString("SelectedBatikId", "b-1");
        CustomizationFlowSession.SetSourceImage(new Picture(4, 4));
        ARSceneController.SceneNavigationState.OpenARBatikListOnLobby = true;

        run.Host.ClickObject("Profile_Button");
        Assert.True(run.WaitFor(() => run.Visible("BoardProfile")));
        Assert.Equal("Username: bayu", run.Host.TextOf("UsernameText"));
        // Read before the logout, since the client is no longer signed in afterwards.
        string ticket = GameBackendClient.Instance.SessionTicket;
        // Proves the ticket is good now; otherwise its later refusal would say nothing about the
        // logout.
        Assert.True(run.Services.TicketWorks(ticket));
        run.Host.ClickObject("Logout_Button");
        Assert.True(run.WaitFor(() => run.Host.LogContains("[PROCESS TIME] Logout: ")));
        run.Host.Step(2);
        // The server ended the session too: the old ticket is refused.
        Assert.True(run.WaitFor(() => !run.Services.TicketWorks(ticket)));

        // The e-mail goes too, unlike after a refused auto-login, where it stays to fill the
        // field.
        foreach (var key in new[] { "IsLoggedIn", "IsGuest", "UserEmail", "UserPassword", "UserRole", "Username", "PlayerID", "SelectedBatikId" })
            Assert.False(StoredSettings.HasKey(key), key);
        Assert.Null(SelectedBatikSession.CurrentMotif);
        Assert.Equal("", SelectedBatikData.BatikId);
        Assert.False(CustomizationFlowSession.HasSourceImage);
        Assert.False(ARSceneController.SceneNavigationState.OpenARBatikListOnLobby);
        Assert.False(GameBackendClient.Instance.IsSignedIn);
        Assert.True(run.Visible("boardLogin"));
        Assert.False(run.Visible("BoardProfile"));

        // A copy of the old settings no longer signs in: logout unlinked the credential.
        StoredSettings.SetInt("IsLoggedIn", 1);
        StoredSettings.SetString("UserEmail", "bayu@batik.id");
        // Puts back the protected credential saved before the logout, in the same data folder, so
        // the next start has a complete remembered session to try.
        StoredSettings.SetString("UserPassword", credential);
        run.Restart();
        Assert.True(run.WaitFor(() => run.Host.LogContains("Auto-login failed: ")));
    }

    [Theory]
    [InlineData("", "", "", "Email and password are required.")]
    [InlineData("sari@batik.id", "", "", "Email and password are required.")]
    [InlineData("sari@batik.id", "abc12345", "", "Passwords do not match.")]
    [InlineData("sari.batik.id", "abc12345", "abc12345", "Invalid email format.")]
    [InlineData("@batik.id", "abc12345", "abc12345", "Invalid characters in username. Use only letters, numbers, dots, and underscores.")]
    [InlineData("sari putri@batik.id", "abc12345", "abc12345", "Invalid characters in username. Use only letters, numbers, dots, and underscores.")]
    [InlineData("sari-putri@batik.id", "abc12345", "abc12345", null)]
    public void RegistrationChecksRunInOrder(string email, string password, string confirm, string? message)
        => Assert.Equal(message, LoginManager.ValidateRegistration(email, password, confirm));

    [Fact]
    public async Task ValidationMessagesAndBackendErrorsAppearOnTheStatusLine()
    {
        await using var run = LobbyRun.Start();
        // Both fields are empty, so the answer comes from local validation and can be read
        // straight after the click, without waiting.
        run.Host.ClickObject("Login_Button");
        Assert.Equal("Email and password are required.", run.Host.TextOf("LoginStatus_Text"));
        Assert.True(run.Host.LogContains("Email and password are required."));

        run.Register("rani@batik.id", Password, confirm: "lain");
        run.Host.ClickObject("Register_Button");
        Assert.Equal("Passwords do not match.", run.Host.TextOf("RegisterStatus_Text"));
        // Goes back to the sign-in board, where the next fields and button are.
        run.Host.ClickObject("HaveAccount_Button");

        // The mismatch above stopped the registration, so this address has no account and the
        // error must come from the backend.
        run.SignIn("rani@batik.id", "salah-sandi");
        Assert.True(run.WaitFor(() => run.Host.LogContains("[PROCESS TIME] Login Failed: ")));
        run.Host.Step(2);
        Assert.True(run.Visible("boardLogin"));
        Assert.False(run.Visible("canvasLoadingPage"));
        string shown = run.Host.TextOf("LoginStatus_Text");
        Assert.NotEqual("", shown);
        // "Sedang" marks a progress text; its absence shows that the message was replaced by the
        // error. The error's own wording is left open.
        Assert.DoesNotContain("Sedang", shown);
        // The button must work again after a failure, or the player could not make a second try.
        Assert.True(GameObjectButton("Login_Button").Interactable);
    }

    [Fact]
    public async Task ADoubleClickOnRegisterMakesOneAccount()
    {
        await using var run = LobbyRun.Start();
        run.Register("gita@batik.id", Password);
        run.Host.ClickObject("Register_Button");
        // Checked with no wait in between: the button has to be locked within the click itself,
        // before the backend has answered.
        Assert.False(GameObjectButton("Register_Button").Interactable);
        run.Host.ClickObject("Register_Button");
        Assert.True(run.WaitForCanvas("User_BoardMenu"));
        // Gives a second registration, had one slipped through, time to reach the log before the
        // lines are counted.
        run.Host.AdvanceTime(1);
        Assert.Equal(1, run.Host.LogCount("[PROCESS TIME] Register started"));
        Assert.Equal(1, run.Host.LogCount("Registration successful!"));
        Assert.False(run.Host.LogContains("Failed to save role"));
        // This is the backend's error for an address already in use, which a second request for
        // the same account would bring.
        Assert.False(run.Host.LogContains("EmailAddressNotAvailable"));
    }

    [Fact]
    public async Task AWrongPasswordKeepsTheBoardAndASecondTryWorks()
    {
        await using var run = LobbyRun.Start();
        run.RegisterAsUser("tari@batik.id", Password);
        // The account now exists and is signed out, so the next failure can only be due to the
        // password.
        run.LogOutFromProfile();

        run.SignIn("tari@batik.id", "keliru");
        Assert.True(run.WaitFor(() => run.Host.LogContains("Login Failed")));
        run.SignIn("tari@batik.id", Password);
        Assert.True(run.WaitForCanvas("User_BoardMenu"));
        Assert.True(run.Host.LogContains("Login success PlayFabId="));
        Assert.StartsWith("v1:", StoredSettings.GetString("UserPassword"));
        Assert.DoesNotContain(Password, run.SettingsText());
    }

    [Fact]
    public async Task TheNextPlayerAfterALogoutStartsOnTheMainMenuNotOnTheLastOnesMotifList()
    {
        await using var run = LobbyRun.Start();
        run.RegisterAsUser("rara@batik.id", Password);
        // Registering always ends as a user here, so the grant is followed by a logout and a new
        // sign-in to reach the artist's canvas.
        run.Services.Grant("rara@batik.id", "Batik Artist");
        run.LogOutFromProfile();
        run.SignIn("rara@batik.id", Password);
        Assert.True(run.WaitForCanvas("canvasArtist"));

        // Back from the scan scene the list opens on the user canvas, out of sight behind the artist's menu.
        ARSceneController.SceneNavigationState.OpenARBatikListOnLobby = true;
        run.LoadLobby();
        // LoadLobby does not reset the count of canvas openings, so this passes only when the
        // reloaded lobby opens the canvas anew.
        Assert.True(run.WaitForCanvas("canvasArtist"));
        // The artist's menu has its own logout button; LogOutFromProfile works through the user
        // menu.
        run.Host.ClickObject("ArtistLogout_Button");
        Assert.True(run.WaitFor(() => run.Visible("boardLogin")));

        run.Host.ClickObject("PlayAsGuest_Button");
        Assert.True(run.WaitForCanvas("User_BoardMenu"));
        // The list was opened for the artist, so seeing it now would mean that it outlived the
        // logout.
        Assert.False(run.Visible("ARBatikList_Host"));
        Assert.False(run.Visible("Batik_List"));
    }

    [Fact]
    public async Task TheMotifListShowsTheStarsOfWhoeverIsSignedInNowNotOfTheLastPlayer()
    {
        await using var run = LobbyRun.Start();
        // Looked up with inactive objects included because the list is still closed. The lobby is
        // not reloaded in this test, so the same loader serves both players and its BuildCount
        // adds up.
        var list = Batik.Engine.Core.GameObject.FindObjectOfType<AR_BatikListLoader>(includeInactive: true)!;
        run.Host.ClickObject("PlayAsGuest_Button");
        Assert.True(run.WaitForCanvas("User_BoardMenu"));
        OpenMotifList(run);
        Assert.True(run.WaitFor(() => list.BuildCount == 1 && list.PendingPictures == 0));
        Assert.Equal(0, list.Tiles[0].StarsShown);
        // The first motif belongs to the first tile, so progress written for this id must show in
        // Tiles[0].
        string kawung = list.motifList[0].batikId;

        run.Host.ClickObject("ARList_Back_Button");
        // Closing the list may leave the play board open; it is closed as well so that the profile
        // button can be reached.
        if (run.Visible("Batik_List")) run.Host.ClickObject("PlayBack_Button");
        run.LogOutFromProfile();
        run.RegisterAsUser("dewi@batik.id", Password);
        bool written = false;
        // Writes the score straight to the new account's backend data, and must finish before the
        // list opens, because the list reads it while building.
        GameBackendClient.Instance.UpdateUserData(MotifProgress.ProgressRecord(kawung, 0.93f), () => written = true, e => Assert.Fail(e.GenerateErrorReport()));
        Assert.True(run.WaitFor(() => written));

        OpenMotifList(run);
        // A second build is required: with the count still at 1, the tiles would be those made for
        // the guest.
        Assert.True(run.WaitFor(() => list.BuildCount == 2 && list.PendingPictures == 0), "the list kept the guest's tiles");
        // The expected stars come from the same conversion the app offers, so a change of its
        // thresholds does not break this test.
        Assert.Equal(MotifProgress.ConvertScoreToStars(0.93f), list.Tiles[0].StarsShown);
    }

    /// <summary>
    /// Expects the user menu to be showing. The list's host must be visible right after the click,
    /// while its tiles and pictures may still be loading, so callers wait for those themselves.
    /// </summary>
    private static void OpenMotifList(LobbyRun run)
    {
        run.Host.ClickObject("Play_Button");
        run.Host.ClickObject("AR_MotifList_Button");
        Assert.True(run.Visible("ARBatikList_Host"));
    }

    [Fact]
    public async Task LogoutEmptiesEveryFormFieldAndHidesThePasswordsAgain()
    {
        await using var run = LobbyRun.Start();
        // Picks the artist role so that the dropdown has something to reset; without a grant the
        // account still lands on the user menu.
        run.Register("seniman.qa@contoh.id", Password, roleIndex: 1);
        run.Host.ClickObject("RegisterPasswordToggle_Button");
        // Standard content shows the password in clear text, which is the state the logout has to
        // undo.
        Assert.Equal(ContentType.Standard, Field("Password_Input").ContentType);
        run.Host.ClickObject("Register_Button");
        Assert.True(run.WaitForCanvas("User_BoardMenu"));
        run.LogOutFromProfile();

        // Covers both boards, including the hidden registration one, which is why Field searches
        // inactive objects.
        foreach (var name in new[] { "EmailL_Input", "PasswordL_Input", "Email_Input", "Password_Input", "ConfirmPassword_Input" })
            Assert.Equal("", Field(name).Text);
        foreach (var name in new[] { "PasswordL_Input", "Password_Input", "ConfirmPassword_Input" })
            Assert.Equal(ContentType.Password, Field(name).ContentType);
        Assert.Equal(0, Batik.Engine.Core.GameObject.FindObjectsOfType<Dropdown>(includeInactive: true).Single(d => d.Name == "Role_Dropdown").Value);
        // The icons can be visible only while their board is open, so it is opened before they are
        // checked.
        run.Host.ClickObject("RegisterL_Button");
        Assert.True(run.Visible("RegisterPasswordInvisible_Icon"));
        Assert.False(run.Visible("RegisterPasswordVisible_Icon"));
    }

    [Fact]
    public async Task AnOldMessageGoesAwayWhenABoardFieldChanges()
    {
        await using var run = LobbyRun.Start();
        run.Host.ClickObject("Login_Button");
        Assert.Equal("Email and password are required.", run.Host.TextOf("LoginStatus_Text"));
        // A single typed character is enough to clear the message, even though the form is still
        // not valid.
        run.Host.TypeInto("EmailL_Input", "r");
        Assert.Equal("", run.Host.TextOf("LoginStatus_Text"));

        run.Register("rani@batik.id", Password, confirm: "lain");
        run.Host.ClickObject("Register_Button");
        Assert.Equal("Passwords do not match.", run.Host.TextOf("RegisterStatus_Text"));
        run.Host.TypeInto("ConfirmPassword_Input", Password);
        Assert.Equal("", run.Host.TextOf("RegisterStatus_Text"));
    }

    /// <summary>
    /// Also finds fields on closed boards; a name that matches nothing throws, which fails the
    /// test.
    /// </summary>
    private static InputField Field(string name)
        => Batik.Engine.Core.GameObject.FindObjectsOfType<InputField>(includeInactive: true).First(f => f.Name == name);

    private static Button GameObjectButton(string name) => Batik.Engine.Core.GameObject.Find(name)!.GetComponent<Button>()!;
}
