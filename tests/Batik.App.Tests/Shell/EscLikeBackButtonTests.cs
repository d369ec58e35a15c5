/*
 * Compares Esc with the on-screen back button across the lobby's boards and the scenes opened from
 * it. Each table row names a role, the steps to a screen and its back button; Reach replays the
 * steps from a fresh lobby, and Where turns the result into a text that can be compared. A second
 * table adds work that would be lost on leaving and checks the question asked first. The rows
 * share one running lobby through the class fixture, so each row has to start by resetting it.
 */
using Batik.App.ARDraw;
using Batik.App.Artist;
using Batik.App.Customization;
using Batik.App.Kernel;
using Batik.App.Shell;
using Batik.Engine.Core;
using Batik.Engine.Input;
using Batik.Engine.UI;

namespace Batik.App.Tests.Shell;

/// <summary>One lobby for the whole table, with an artist and an administrator account to switch between.</summary>
public sealed class EscLobby : IAsyncLifetime
{
    public const string Password = "Rahasia-123";
    public const string ArtistEmail = "esc-artist@batik.id", AdminEmail = "esc-admin@batik.id";
    internal LobbyRun Run { get; private set; } = null!;
    /// <summary>
    /// The account the shared lobby is signed in with, empty before the first row. On compares it
    /// with the wanted one, so a sign-out and sign-in happen only when the role changes.
    /// </summary>
    private string _signedIn = "";

    public Task InitializeAsync()
    {
        Run = LobbyRun.Start();
        Run.Services.RegisterWithRole(ArtistEmail, Password, Roles.BatikArtist);
        Run.Services.RegisterWithRole(AdminEmail, Password, Roles.Administrator);
        return Task.CompletedTask;
    }

    /// <summary>A fresh lobby on the role's main menu, with nothing left over from the row before.</summary>
    internal LobbyRun On(string role)
    {
        // Cleared before the lobby loads: a photo left in the session would open the customize
        // board instead of the main menu.
        CustomizationFlowSession.Clear();
        string email = role == Roles.Administrator ? AdminEmail : ArtistEmail;
        string menu = role == Roles.Administrator ? "Admin_MainMenu" : "Artist_MainMenu";
        if (_signedIn != email)
        {
            if (_signedIn != "")
            {
                GameObject.FindObjectOfType<LoginManager>()!.Logout();
                // Signing in needs the login board, which is back only some steps after the
                // logout.
                Assert.True(Run.WaitFor(() => Run.Visible("boardLogin")));
            }
            Run.SignIn(email, Password);
            Assert.True(Run.WaitForCanvas(menu));
            _signedIn = email;
        }
        // Loaded even when the right account is already signed in, since the row before may have
        // ended in another scene or with a panel open.
        Run.LoadLobby();
        Assert.True(Run.WaitForCanvas(menu));
        return Run;
    }

    public async Task DisposeAsync() => await Run.DisposeAsync();
}

/// <summary>On every screen with a way back, Esc leads where its back button leads.</summary>
public class EscLikeBackButtonTests(EscLobby lobby) : IClassFixture<EscLobby>
{
    /// <summary>
    /// The screens that Where reports. A move between two screens missing from this list, within
    /// one scene, would look like no move at all.
    /// </summary>
    private static readonly string[] Screens =
    {
        "Artist_MainMenu", "Admin_MainMenu", "User_BoardMenu", "Artist_UploadBoard", "Artist_CollectionBoard", "Admin_UploadBoard",
        "Admin_CollectionBoard", "Admin_BatikExpBoard", "Artist_CustomizeBoard", "PrespectiveTransform_Panel", "ExtractProcess_Panel",
        "ElementsSelection_Panel", "Customization_Panel", "Freedraw_Panel", "Coloring_Panel", "ARBatikList_Host", "Batik_List",
        "FinalReport_Panel", "QuickReport_Panel",
    };

    /// <summary>
    /// Prepare, when given, runs after the lobby is reset and before the first step of Path.
    /// </summary>
    internal sealed record Row(string Role, string[] Path, string BackButton, Action<LobbyRun>? Prepare = null)
    {
        public override string ToString() => string.Join(" › ", Path);
    }

    /// <summary>
    /// A plain step is the name of an object to click; "scene X" loads a scene, "show X" switches
    /// on a panel under MainCanvas, and "first motif" opens the first loaded tile. The table must
    /// stay above Guarded, whose initializer reads it, because static fields are set in the order
    /// they are written.
    /// </summary>
    private static readonly Dictionary<string, Row> Rows = new()
    {
        ["artist upload board"] = new(Roles.BatikArtist, ["ArtistUpload_Button"], "Artist_UploadBoard_Back_Button"),
        ["artist collection"] = new(Roles.BatikArtist, ["ArtistCollection_Button"], "Artist_CollectionBoard_Back_Button"),
        ["playing as a user"] = new(Roles.BatikArtist, ["ArtistPlayAsUser_Button"], "RoleSwitch_Button"),
        ["perspective panel"] = new(Roles.BatikArtist, ["ArtistCustomize_Button"], "Perspective_Back_Button"),
        ["extraction panel"] = new(Roles.BatikArtist, ["NEXT"], "ExtractBack_Button", PendingPhoto),
        ["canvas"] = new(Roles.BatikArtist, ["ArtistCustomize_Button", "Perspective_ToCanvas_Button"], "Customization_Panel_Back_Button"),
        ["saved elements"] = new(Roles.BatikArtist, ["ArtistCustomize_Button", "Perspective_ToCanvas_Button", "ElementsButtonn"], "ElementsBack_Button"),
        ["free draw"] = new(Roles.BatikArtist, ["ArtistCustomize_Button", "Perspective_ToCanvas_Button", "NEXT"], "Freedraw_Panel_Back_Button"),
        ["colouring"] = new(Roles.BatikArtist, ["ArtistCustomize_Button", "Perspective_ToCanvas_Button", "NEXT", "NEXT"], "Coloring_Panel_Back_Button"),
        ["administrator upload board"] = new(Roles.Administrator, ["AdminUpload_Button"], "Admin_UploadBoard_Back_Button"),
        ["administrator playing as a user"] = new(Roles.Administrator, ["AdminPlayAsUser_Button"], "RoleSwitch_Button"),
        ["motif detail"] = new(Roles.Administrator, ["AdminCollection_Button", "first motif"], "Admin_BatikExpBoard_Back_Button"),
        ["capture scene"] = new(Roles.BatikArtist, ["scene " + SceneNames.UploadAndScan], "Back_Button"),
        ["tracing scene"] = new(Roles.BatikArtist, ["scene " + SceneNames.ArDraw], "Back_Button"),
        ["motif scene"] = new(Roles.BatikArtist, ["scene " + MotifScenes.All[0].SceneName], "Back_Button"),
        ["tracing result"] = new(Roles.BatikArtist, ["scene " + SceneNames.ArDraw, "show FinalReport_Panel"], "TryAgain_Button"),
        ["quick score"] = new(Roles.BatikArtist, ["scene " + SceneNames.ArDraw, "show QuickReport_Panel"], "QuickClose_Button"),
        ["motif scene result"] = new(Roles.BatikArtist, ["scene " + MotifScenes.All[0].SceneName, "show FinalReport_Panel"], "TryAgain_Button"),
        ["quiz scene"] = new(Roles.BatikArtist, ["scene " + SceneNames.Quiz], "Back_Button"),
    };

    /// <summary>Screens whose work leaving throws away: the way there, how a player makes some, a part shown only there.</summary>
    private static readonly Dictionary<string, (Row Reach, Action<LobbyRun> MakeWork, string Screen)> Guarded = new()
    {
        ["tracing scene with strokes"] = (Rows["tracing scene"], DrawStroke, "Tools_Bar"),
        ["motif scene with strokes"] = (Rows["motif scene"], DrawStroke, "Tools_Bar"),
        ["motif detail with an edited title"] = (Rows["motif detail"], EditTitle, "AdminDetail_Content"),
        ["quiz with a run under way"] = (Rows["quiz scene"], run => { run.Host.ClickObject("Start_Button"); run.Host.ClickObject("Benar_Button"); }, "Status_Panel"),
    };

    /// <summary>
    /// Only names are handed to the theory: Row is internal and holds a delegate, so the public
    /// test method takes the key and looks the row up itself.
    /// </summary>
    public static TheoryData<string> GuardedNames() => new(Guarded.Keys);

    [Theory]
    [MemberData(nameof(GuardedNames))]
    public void LeavingUnsavedWorkAsksFirstAndEscKeepsTheScreen(string name)
    {
        var (reach, makeWork, screen) = Guarded[name];
        var run = Reach(reach);
        makeWork(run);
        // Looked up once the screen and its work exist, because the dialog belongs to whichever
        // screen is active; its name is also the prefix of its two buttons.
        string question = Question();
        Assert.False(run.Visible(question));

        run.Host.PressKey(Key.Escape);
        Assert.True(run.Visible(question), "Esc did not ask");
        run.Screenshot("leave-question-" + name.Replace(' ', '-') + ".png");
        // Esc on the open question counts as staying: the question closes and the screen remains.
        run.Host.PressKey(Key.Escape);
        run.Host.Step(2);
        Assert.False(run.Visible(question));
        Assert.True(run.Visible(screen));

        // The same question must come from the back button, this time answered with the Stay
        // button.
        run.Host.ClickObject(reach.BackButton);
        Assert.True(run.Visible(question), "the back button did not ask");
        run.Host.ClickObject(question + "_Stay_Button");
        Assert.False(run.Visible(question));
        Assert.True(run.Visible(screen));

        // The work is still there after staying twice, so Esc asks a third time, and only the
        // Leave button gives up the screen.
        run.Host.PressKey(Key.Escape);
        run.Host.ClickObject(question + "_Leave_Button");
        run.Host.Step(3);
        Assert.False(run.Visible(screen));
    }

    /// <summary>
    /// Single makes the test fail when no guard is active, and also when two are and the right
    /// dialog would be unclear.
    /// </summary>
    private static string Question() => GameObject.FindObjectsOfType<LeaveConfirmation>().Single(g => g.IsActiveAndEnabled).dialog!.Name;

    /// <summary>Types a new title; Esc in the field only leaves the field.</summary>
    private static void EditTitle(LobbyRun run)
    {
        run.Host.TypeInto("AdminDetail_Title_Input", "Kawung Baru");
        // The focused field takes this Esc. Without it, the first Esc of the calling test would
        // end the typing and the question would not appear.
        run.Host.PressKey(Key.Escape);
        Assert.True(run.Visible("AdminDetail_Content"));
    }

    private static void DrawStroke(LobbyRun run)
    {
        var draw = GameObject.FindObjectOfType<Batik.App.ARDraw.ARDraw>()!;
        var input = run.Host.Input;
        float x = Batik.Engine.Platform.Screen.Width * 0.45f, y = Batik.Engine.Platform.Screen.Height * 0.5f;
        // Each mouse change is followed by a step, so that the scene sees the move, the press and
        // each point of the drag as separate frames.
        input.MoveMouse(x, y); run.Host.Step();
        input.Press(); run.Host.Step();
        // Six moves of 12 across and 5 along the other axis, so the stroke ends 72 and 30 away
        // from its start.
        for (int i = 1; i <= 6; i++) { input.MoveMouse(x + i * 12, y + i * 5); run.Host.Step(); }
        input.Release(); run.Host.Step(2);
        // Makes sure that there is work to lose; otherwise a missing question later could simply
        // mean that the drag hit nothing.
        Assert.True(draw.CanUndo, "no stroke was drawn");
    }

    public static TheoryData<string> RowNames() => new(Rows.Keys);

    [Theory]
    [MemberData(nameof(RowNames))]
    public void EscLeadsWhereTheBackButtonLeads(string name)
    {
        var row = Rows[name];
        var run = Reach(row);
        var before = Where(run);
        run.Host.PressKey(Key.Escape);
        var afterEsc = Where(run);

        // The screen is reached a second time from a fresh lobby, as Esc has already left it. The
        // next check makes sure that both ways back start from the same place.
        run = Reach(row);
        Assert.Equal(before, Where(run));
        run.Host.ClickObject(row.BackButton);
        var afterButton = Where(run);

        // Without this check a row would pass when neither Esc nor the button did anything, since
        // both results would then be equal.
        Assert.NotEqual(before, afterButton);
        Assert.Equal(afterButton, afterEsc);
    }

    private LobbyRun Reach(Row row)
    {
        var run = lobby.On(row.Role);
        // Comes after On, which clears the customization session and would throw away a photo
        // prepared earlier.
        row.Prepare?.Invoke(run);
        foreach (var step in row.Path)
        {
            if (step == "first motif") OpenFirstMotif(run);
            else if (step.StartsWith("scene ", StringComparison.Ordinal)) run.Host.LoadScene(step["scene ".Length..]);
            else if (step.StartsWith("show ", StringComparison.Ordinal)) GameObject.Find("MainCanvas")!.Transform.FindDeep(step["show ".Length..])!.GameObject.SetActive(true);
            else run.Host.ClickObject(step);
            // The next step clicks by name, so it has to wait until the loading page and any
            // customization progress panel are gone.
            Assert.True(run.WaitFor(() => !run.Visible("canvasLoadingPage") && !IsBusy()), "still busy after " + step);
            run.Host.Step(2);
        }
        return run;
    }

    /// <summary>A photo handed over by the capture scene: the board opens on the perspective panel with it.</summary>
    private static void PendingPhoto(LobbyRun run)
    {
        // Set before the lobby loads, since it is during that load that the pending photo decides
        // which board opens.
        CustomizationFlowSession.SetSourceImage(CustomizeBoardPicture());
        run.LoadLobby();
        Assert.True(run.WaitForCanvas("PrespectiveTransform_Panel"));
    }

    private static Batik.Engine.Imaging.Picture CustomizeBoardPicture()
        => Batik.App.Tests.Customization.Screens.CustomizeBoardRig.Motif(96, 72, BatikTheme.Sogan);

    private static void OpenFirstMotif(LobbyRun run)
    {
        var loader = GameObject.FindObjectOfType<MyBatikCollectionLoader2>(includeInactive: true)!;
        // The tiles come from a load that takes time, and the name to click is known only once the
        // first tile exists.
        Assert.True(run.WaitFor(() => !loader.IsLoading && loader.Tiles.Count > 0, 30), "the collection did not load");
        run.Host.ClickObject(loader.Tiles[0].GameObject.Name);
    }

    /// <summary>
    /// A feedback component without a loading panel counts as idle, because the pattern does not
    /// match null.
    /// </summary>
    private static bool IsBusy()
        => GameObject.FindObjectsOfType<CustomizationFeedback>().Any(f => f.loadingPanel is { ActiveInHierarchy: true });

    /// <summary>
    /// Describes the current place as the scene name followed by the visible entries of Screens in
    /// list order, for example the lobby's name, a colon and "Artist_MainMenu". Outside the lobby
    /// the list may be empty, and the scene name alone tells places apart.
    /// </summary>
    private static string Where(LobbyRun run)
    {
        run.Host.Step(3);
        // Back in the lobby, the role's screens open once the sign-in is resumed.
        if (SceneManager.ActiveSceneName == SceneNames.Lobby)
            Assert.True(run.WaitFor(() => !run.Visible("canvasLoadingPage") && Screens.Any(run.Visible)), "the lobby showed no screen");
        return SceneManager.ActiveSceneName + ": " + string.Join(", ", Screens.Where(run.Visible));
    }
}
