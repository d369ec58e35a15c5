/*
 * Builds a small customize board inside a test host and offers the steps a player takes on it. The
 * constructor makes the photo and the board; a test then normally calls SignIn if it needs a
 * player, CommitPhoto, OpenExtraction, and after that taps and clicks. Input goes through the
 * host's mouse, and the helpers step frames until the panel or library is idle, so a test can
 * assert right after a call. The picture and the elements live in the static
 * CustomizationFlowSession, which is cleared on commit and on disposal.
 */
using System.Numerics;
using Batik.App.Backend.Models;
using Batik.App.Customization;
using Batik.App.Customization.Extraction;
using Batik.App.Customization.Library;
using Batik.App.Kernel;
using Batik.App.Shell;
using Batik.Engine.Core;
using Batik.Engine.Imaging;
using Batik.Engine.UI;
using Batik.Services.Extraction.Tests;

namespace Batik.App.Tests.Customization;

/// <summary>
/// The customize board as the lobby holds it: a menu stack with the extraction panel, the saved elements library
/// and a stand-in for the composition canvas, on the services the run is configured for. Taps are real clicks on the picture.
/// </summary>
public sealed class ExtractionRig : IDisposable
{
    public const string CanvasStandIn = "Customization_Panel";
    public AppTestHost App { get; }
    public MenuNavigationManager Navigation { get; private set; } = null!;
    public GameObject ExtractPanel { get; private set; } = null!;
    public GameObject LibraryPanel { get; private set; } = null!;
    public GameObject CanvasPanel { get; private set; } = null!;
    public ExtractProcessController Extract => ExtractPanel.GetComponent<ExtractProcessController>()!;
    public SavedElementsPanelController Library => LibraryPanel.GetComponent<SavedElementsPanelController>()!;
    public MotifPhoto Photo { get; }

    /// <summary>
    /// AppTestHost is given BuildBoard to fill the scene. If Navigation is still unset after two
    /// steps, the build did not finish, and the last ten log lines become the exception's message.
    /// </summary>
    public ExtractionRig(int width = 640, int height = 480)
    {
        Photo = MotifPhoto.Fixtures(width, height).First();
        App = new AppTestHost(BuildBoard);
        App.Host.Step(2);
        if (Navigation == null) throw new InvalidOperationException(string.Join("\n", App.Host.LogLines.TakeLast(10)));
    }

    private void BuildBoard(Scene scene)
    {
        var context = BatikContext.Current;
        var canvas = UiFactory.Canvas("Lobby_Canvas", BatikTheme.Default);
        var board = LobbyUi.FullScreen(canvas.Transform, LobbyBoards.ArtistCustomize);
        ExtractPanel = LobbyPanels.Build(ExtractProcessController.PanelName, board, context)!;
        LibraryPanel = LobbyPanels.Build(SavedElementsPanelController.PanelName, board, context)!;
        CanvasPanel = LobbyUi.PlaceholderBoard(board, CanvasStandIn, "Kanvas", "", "Kanvas komposisi.", () => { }, "Canvas_Back").GameObject;
        Navigation = board.GameObject.AddComponent<MenuNavigationManager>();
        // The menus and the initial one are assigned before Initialize, which gets no arguments
        // and has to find them on the component.
        Navigation.managedMenus = [ExtractPanel, LibraryPanel, CanvasPanel];
        Navigation.initialMenu = CanvasPanel;
        Navigation.Initialize();
    }

    /// <summary>Registers and signs a player in through the game backend client of this run.</summary>
    public void SignIn(string email)
    {
        bool done = false;
        // The part before the @ becomes the player's name. An error throws with the backend's
        // message rather than leaving the wait below to run out.
        BatikContext.Current.Backend.RegisterPlayFabUser(email, "rahasia123", email.Split('@')[0], (RegisterResult _) => done = true, e => throw new InvalidOperationException(e.ErrorMessage));
        Assert.True(App.Host.RunUntil(() => done, 20), "registration answered");
    }

    /// <summary>Commits the photo as the perspective-corrected picture, as the perspective panel does.</summary>
    public void CommitPhoto()
    {
        // Cleared first so that elements extracted from an earlier picture do not count towards
        // this one.
        CustomizationFlowSession.Clear();
        CustomizationFlowSession.SetProcessedImage(PictureCodec.Decode(Photo.Png()));
    }

    public void OpenExtraction()
    {
        Navigation.OpenMenu(ExtractPanel);
        // The wait also ends when no request is running and the status contains "gagal". A failed
        // session then reaches the next assertion, which reports the status text, instead of
        // running into the time limit.
        Assert.True(App.Host.RunUntil(() => Extract.IsBackendReady || (!Extract.IsRequestInProgress && Extract.LastStatus.Contains("gagal")), 20), "the session answered");
        Assert.True(Extract.IsBackendReady, Extract.LastStatus);
    }

    /// <summary>Clicks the picture where the given pixel (from the picture's top left) is shown, and waits for the answer.</summary>
    public void TapPixel(int x, int y)
    {
        var point = ScreenPointOf(x, y);
        App.Host.Input.MoveMouse(point.X, point.Y);
        App.Host.Step();
        App.Host.Input.Click(point.X, point.Y);
        // These steps let the click be handled and its request begin; without them the wait could
        // see no request in progress and return too early.
        App.Host.Step(2);
        WaitForRequests();
    }

    /// <summary>
    /// Inverse of the panel's tap mapping. It aims at the pixel's centre and flips y, because
    /// picture rows count down while the rectangle's y goes up: in a 640 x 480 picture, pixel (320,
    /// 120) lies 0.501 across and 0.749 up. LocalToScreen then applies the panel's placement.
    /// </summary>
    public Vector2 ScreenPointOf(int x, int y)
    {
        var rt = Extract.sourceImage!.RectTransform;
        var r = rt.Rect;
        var picture = Extract.SourceTexture!;
        var local = new Vector2(r.XMin + (x + 0.5f) / picture.Width * r.Width, r.YMin + (1 - (y + 0.5f) / picture.Height) * r.Height);
        return Vector2.Transform(local, rt.LocalToScreen);
    }

    public void Click(string name)
    {
        App.Host.ClickObject(name);
        WaitForRequests();
    }

    public void WaitForRequests() => Assert.True(App.Host.RunUntil(() => !Extract.IsRequestInProgress, 20), "the backend answered");

    public void OpenLibrary()
    {
        Navigation.OpenMenu(LibraryPanel);
        // Gives the opened panel frames in which to start loading before IsLoading is polled.
        App.Host.Step(2);
        WaitForLibrary();
    }

    public void WaitForLibrary() => Assert.True(App.Host.RunUntil(() => !Library.IsLoading, 20), "the list loaded");

    /// <summary>
    /// Does nothing unless BATIK_SCREENSHOTS names a folder, so ordinary runs write no pictures.
    /// </summary>
    public void SaveScreen(string name)
    {
        string? dir = Environment.GetEnvironmentVariable("BATIK_SCREENSHOTS");
        if (string.IsNullOrEmpty(dir)) return;
        Directory.CreateDirectory(dir);
        App.Host.Step(2);
        File.WriteAllBytes(Path.Combine(dir, name), PictureCodec.EncodePng(App.Host.RenderScreen()));
    }

    /// <summary>
    /// The static session is cleared so the next test starts empty, and the photo goes last, after
    /// the app that shows it.
    /// </summary>
    public void Dispose()
    {
        CustomizationFlowSession.Clear();
        App.Dispose();
        Photo.Dispose();
    }
}
