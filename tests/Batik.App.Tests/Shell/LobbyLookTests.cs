/*
 * Drives the lobby through its buttons as a new visitor, a guest, an artist and an administrator,
 * and takes a screenshot at the main stops. Each test starts its own lobby run and disposes it at
 * the end. Most stops check only that the expected object is visible; the article tiles are also
 * checked for their text layout. Loading pages, toasts and popups go through AssertDrawnOnTop,
 * which compares rendered pixels, because an object can be active and still be covered.
 */
using Batik.Engine.Imaging;
using Batik.Engine.UI;

namespace Batik.App.Tests.Shell;

/// <summary>Walks the lobby's screens for each role and renders them to /tmp (lobby-*.png) for a look.</summary>
public class LobbyLookTests
{
    [Fact]
    public async Task SignInAndRegistrationBoardsRender()
    {
        await using var run = LobbyRun.Start();
        Assert.True(run.Visible("boardLogin"));
        run.Screenshot("lobby-signin.png");
        run.Host.ClickObject("RegisterL_Button");
        Assert.True(run.Visible("boardRegist"));
        run.Screenshot("lobby-register.png");

        // The eye button shows both registration passwords in plain text, and hides them again.
        run.Host.TypeInto("Password_Input", "abc");
        // One button serves both fields: the icon and the confirmation field's content type are
        // checked along with the text of the password field.
        run.Host.ClickObject("RegisterPasswordToggle_Button");
        Assert.True(run.Visible("RegisterPasswordVisible_Icon"));
        Assert.False(run.Visible("RegisterPasswordInvisible_Icon"));
        Assert.Equal(ContentType.Standard, Batik.Engine.Core.GameObject.Find("ConfirmPassword_Input")!.GetComponent<InputField>()!.ContentType);
        Assert.Equal("abc", run.Host.FindActive("Password_Input").GetComponent<InputField>()!.TextComponent!.Value);
        run.Host.ClickObject("RegisterPasswordToggle_Button");
        // TextComponent holds what is drawn, not what was typed: three bullets stand for the three
        // letters of "abc".
        Assert.Equal("•••", run.Host.FindActive("Password_Input").GetComponent<InputField>()!.TextComponent!.Value);

        // The dropdown stays open so that the picture shows its list of roles.
        run.Host.ClickObject("Role_Dropdown");
        run.Screenshot("lobby-register-roles.png");
    }

    [Fact]
    public async Task UserLobbyScreensRender()
    {
        await using var run = LobbyRun.Start();
        run.Host.ClickObject("PlayAsGuest_Button");
        Assert.True(run.WaitForCanvas("User_BoardMenu"));
        run.Screenshot("lobby-user.png");

        run.Host.ClickObject("Play_Button");
        Assert.True(run.Visible("Batik_List"));
        run.Screenshot("lobby-play.png");
        run.Host.ClickObject("AR_MotifList_Button");
        Assert.True(run.Visible("ARBatikList_Host"));
        run.Screenshot("lobby-armotifs.png");
        // Leads back to the play panel, where the List3 button clicked next is found.
        run.Host.ClickObject("ARList_Back_Button");
        run.Host.ClickObject("List3_Play_Button");
        Assert.True(run.Visible("ParentalAdvisoryPanel"));
        run.Screenshot("lobby-advisory.png");
        // Cancelling keeps the lobby loaded, so the walk can go on from the play panel.
        run.Host.ClickObject("Advisory_Cancel_Button");
        run.Host.ClickObject("PlayBack_Button");

        run.Host.ClickObject("History_Button");
        Assert.True(run.Visible("L1_History_List"));
        run.Host.Step(2);
        // Long titles take a second line before anything is cut.
        foreach (var id in new[] { "canting-dan-malam", "unesco-hari-batik" })
        {
            var tile = run.Host.FindActive("Article_" + id + "_Button");
            var title = (Text)tile.Transform.FindDeep("Tile_Title")!.GameObject.GetComponent<Text>()!;
            var layout = title.Layout();
            // Both checks are needed: a title cut short on its second line would still have two
            // lines, and a title that fits on one line would not be truncated.
            Assert.False(layout.Truncated, id + ": " + layout.VisibleText);
            Assert.Equal(2, layout.LineCount);
            var caption = tile.Transform.FindDeep("Tile_Caption")!.GameObject.GetComponent<Text>()!;
            // Y counts downwards here, so the caption has to start at or below the title's lower
            // edge, with one unit of slack.
            Assert.True(caption.RectTransform.ScreenRect.Y >= title.RectTransform.ScreenRect.YMax - 1, id + ": the caption overlaps the title");
        }
        run.Screenshot("lobby-history.png");
        // This article has object names of its own for page and back button, while the next one
        // builds both from its id: Article_<id> and Article_<id>_Back.
        run.Host.ClickObject("Article_batik-surabaya_Button");
        Assert.True(run.Visible("L2_BatikSby_exp"));
        Assert.True(run.Visible("backButton_BatikSby"));
        run.Screenshot("lobby-article.png");
        run.Host.ClickObject("backButton_BatikSby");
        run.Host.ClickObject("Article_canting-dan-malam_Button");
        Assert.True(run.Visible("Article_canting-dan-malam"));
        run.Host.ClickObject("Article_canting-dan-malam_Back");
        Assert.True(run.Visible("L1_History_List"));
        run.Host.ClickObject("HistoryClose_Button");

        run.Host.ClickObject("Guide_Button");
        Assert.True(run.Visible("GuidesProfile"));
        run.Screenshot("lobby-guide.png");
        run.Host.ClickObject("GuideClose_Button");

        run.Host.ClickObject("Profile_Button");
        Assert.True(run.Visible("BoardProfile"));
        // A guest's profile leaves the role line out.
        Assert.False(run.Visible("roleText"));
        Assert.StartsWith("Player ID: ", run.Host.TextOf("IdText"));
        run.Screenshot("lobby-profile.png");
        run.Host.ClickObject("ProfileClose_Button");

        run.Host.ClickObject("Quit_Button");
        Assert.True(run.Visible("Quit_Panel"));
        run.Screenshot("lobby-quit.png");
        run.Host.ClickObject("QuitCancel_Button");
        Assert.False(run.Visible("Quit_Panel"));
    }

    [Fact]
    public async Task LoadingPageToastsAndPopupsRender()
    {
        await using var run = LobbyRun.Start();
        var login = Batik.Engine.Core.GameObject.FindObjectOfType<Batik.App.Shell.LoginManager>()!;
        // Switched on directly, so the page can be checked without timing a real load.
        login.canvasLoadingPage!.SetActive(true);
        AssertDrawnOnTop(run, "LoadingPage_Card", "LoadingPage_Title", "Menyiapkan lobi…");
        run.Screenshot("lobby-loading.png");
        // Hidden again before the toast is checked, as a page that stays up could cover it.
        login.canvasLoadingPage.SetActive(false);

        Batik.App.Feedback.PopupToast.Instance!.ShowFailedDelete();
        AssertDrawnOnTop(run, "FailedDelete_Toast", "FailedDelete_Toast_Text", "Gagal menghapus");
        run.Screenshot("lobby-toast.png");
        var popups = Batik.Engine.Core.GameObject.FindObjectOfType<Batik.App.Feedback.PopupController>()!;
        popups.ShowError("Gambar terlalu besar. Pilih gambar di bawah 5 MB.");
        AssertDrawnOnTop(run, "Error_Popup_Card", "Error_Text", "Gambar terlalu besar. Pilih gambar di bawah 5 MB.");
        run.Screenshot("lobby-error-popup.png");
        // The test does not close the error popup first, so the loading panel has to be drawn
        // above whatever is still showing.
        popups.ShowLoading();
        AssertDrawnOnTop(run, "Loading_Panel_Card", "Loading_Panel_Text", "Mohon tunggu…");
        run.Screenshot("lobby-loading-panel.png");
    }

    /// <summary>
    /// The region is shown, carries its text, and the screen differs over most of it from the same screen with the
    /// region hidden: it is drawn, on top, not covered by another layer.
    /// </summary>
    private static void AssertDrawnOnTop(LobbyRun run, string region, string textName, string text)
    {
        // Lets layout and drawing settle before the rectangle is read and the screen rendered.
        run.Host.Step(2);
        Assert.True(run.Visible(region), region + " is not shown");
        Assert.Equal(text, run.Host.TextOf(textName));
        var go = run.Host.FindActive(region);
        var rect = ((RectTransform)go.Transform).ScreenRect;
        // The picture with the region is taken first and the one without it second, with no step
        // between them, so nothing else gets a frame in which to move and the differences come
        // from the region alone.
        var after = run.Host.RenderScreen();
        go.SetActive(false);
        var before = run.Host.RenderScreen();
        // Shown again so that the caller's screenshot contains the region.
        go.SetActive(true);
        int changed = 0, samples = 0;
        // Samples every 6 units and keeps 4 away from the edges, where rounded corners or soft
        // borders could show the background.
        for (float y = rect.Y + 4; y < rect.YMax - 4; y += 6)
            for (float x = rect.X + 4; x < rect.XMax - 4; x += 6)
            {
                // Screen Y runs down while picture rows run up, so the row is flipped: in a
                // picture 720 high, y = 10 reads row 709.
                int px = (int)x, row = after.Height - 1 - (int)y;
                // Points outside the picture are left out of both counts, so a region partly off
                // the screen is judged by the part that can be seen.
                if (px < 0 || px >= after.Width || row < 0 || row >= after.Height) continue;
                samples++;
                var a = before.GetPixel(px, row); var b = after.GetPixel(px, row);
                // The three channel differences are added: 10 + 10 + 10 counts as changed, while 8
                // + 8 + 8 is exactly 24 and does not.
                if (Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B) > 24) changed++;
            }
        // Guards the ratio below, which would mean little for a handful of points; an empty or
        // off-screen region fails here with its own message.
        Assert.True(samples > 20, region + " has no area on the screen");
        // More than half must differ: with 101 samples the division gives 50, so 51 changed points
        // are enough. Parts that happen to match the background are thereby allowed.
        Assert.True(changed > samples / 2, $"{region}: only {changed} of {samples} samples changed");
    }

    [Theory]
    [InlineData("Batik Artist", "Artist_MainMenu", "lobby-artist.png")]
    [InlineData("Administrator", "Admin_MainMenu", "lobby-admin.png")]
    public async Task ElevatedLobbiesRender(string role, string menu, string file)
    {
        await using var run = LobbyRun.Start();
        // The account gets its role from the services before signing in, because the role decides
        // which menu opens.
        run.Services.RegisterWithRole("empu@batik.id", "Rahasia-123", role);
        run.SignIn("empu@batik.id", "Rahasia-123");
        Assert.True(run.WaitForCanvas(menu));
        run.Screenshot(file);

        if (role == "Administrator")
        {
            run.Host.ClickObject("AdminDashboard_Button");
            // With the embedded services the button opens their operator dashboard.
            Assert.Contains(run.Host.Urls.Opened, u => u.ToString() == run.Services.Running.Manifest["dashboard"]);
            run.Host.ClickObject("AdminCollection_Button");
            Assert.True(run.Visible("Admin_CollectionBoard"));
            run.Screenshot("lobby-admin-board.png");
            run.Host.ClickObject("Admin_CollectionBoard_Back_Button");
            // Both branches end by playing as a user, from their own role's menu, so that the
            // checks after them can be shared.
            run.Host.ClickObject("AdminPlayAsUser_Button");
        }
        else
        {
            run.Host.ClickObject("ArtistUpload_Button");
            Assert.True(run.Visible("Artist_UploadBoard"));
            run.Screenshot("lobby-artist-board.png");
            run.Host.ClickObject("Artist_UploadBoard_Back_Button");
            Assert.True(run.Visible("Artist_MainMenu"));
            run.Host.ClickObject("ArtistPlayAsUser_Button");
        }
        Assert.True(run.Visible("User_BoardMenu"));
        Assert.True(run.Visible("RoleSwitch_Button"));
        // Derives the second picture's name from the first: lobby-artist.png becomes
        // lobby-artist-as-user.png.
        run.Screenshot(file.Replace(".png", "-as-user.png"));
        run.Host.ClickObject("RoleSwitch_Button");
        Assert.True(run.Visible(menu));
        // Playing as a user changes only the screens; the stored role is still the account's own
        // after switching back.
        Assert.Equal(role, Batik.Engine.Settings.StoredSettings.GetString("UserRole"));
    }
}
