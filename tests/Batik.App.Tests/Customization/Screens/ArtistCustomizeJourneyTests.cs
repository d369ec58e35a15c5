/*
 * Walks one artist through the whole customize board in the running lobby: canvas, free drawing,
 * colouring, and a picture saved to the album. Each step hands its result to the next through the
 * static CustomizationFlowSession, so the clicks must keep this order. The test ends by decoding
 * the saved file and checking the paint in it.
 */
using System.Numerics;
using Batik.App.Customization;
using Batik.App.Customization.Canvas;
using Batik.App.Gallery;
using Batik.App.Kernel;
using Batik.App.Tests.Shell;
using Batik.Engine.Core;
using Batik.Engine.Imaging;
using Batik.Engine.Settings;
using Batik.Engine.UI;

namespace Batik.App.Tests.Customization.Screens;

public class ArtistCustomizeJourneyTests
{
    [Fact]
    public async Task AnArtistComposesDrawsColoursAndSavesFromTheLobbysCustomizeBoard()
    {
        await using var run = LobbyRun.Start();
        string album = Path.Combine(run.DataDir, "album");
        // Points the album at the run's own folder before the lobby loads, so the saved picture
        // can be found there.
        StoredSettings.SetString(GallerySettings.AlbumFolderKey, album);
        run.LoadLobby();
        run.Services.RegisterWithRole("sekar@batik.id", "Rahasia-123", "Batik Artist");
        run.SignIn("sekar@batik.id", "Rahasia-123");
        Assert.True(run.WaitForCanvas("Artist_MainMenu"));
        // Every tile of the menu reads whole: a long caption takes a second line rather than ending in "…".
        run.Host.Step(2);
        foreach (var tile in run.Host.FindActive("Artist_MainMenu").GetComponentsInChildren<MenuTileText>())
        {
            Assert.False(tile.title!.Layout().Truncated, tile.title.Value);
            Assert.False(tile.caption!.Layout().Truncated, tile.caption.Value);
            // Screen y runs downwards: the caption must start at or below the title's lower edge,
            // with one pixel of overlap allowed.
            Assert.True(tile.caption.RectTransform.ScreenRect.Y >= tile.title.RectTransform.ScreenRect.YMax - 1, tile.caption.Value + ": overlaps the title");
        }
        run.Host.ClickObject("ArtistCustomize_Button");
        run.Host.ClickObject("Perspective_ToCanvas_Button");
        Assert.True(run.Visible(CustomizationCanvasController.PanelName));

        // Puts a finished cut-out straight into the session, so no photo or extraction is needed;
        // the canvas turns it into a layer in the next frames.
        CustomizationFlowSession.RegisterExtractedElement("kawung", "Kawung element", null, CustomizeBoardRig.Motif(64, 64, BatikTheme.Sogan));
        run.Host.Step(2);
        var canvas = GameObject.FindObjectOfType<CustomizationCanvasController>()!;
        Assert.Equal(1, canvas.LayerCount);

        run.Host.ClickObject("NEXT");
        Assert.True(run.Visible("Freedraw_Panel"));
        Assert.True(CustomizationFlowSession.HasFreeDrawSketch);
        run.Host.DragObject("FreeDrawTexture", 60, 40);
        Assert.True(CustomizationFlowSession.HasFreeDrawResult);

        run.Host.ClickObject("NEXT");
        Assert.True(run.Visible("Coloring_Panel"));
        run.Host.ClickObject("BLUE");
        run.Host.ClickObject("SAVE");
        var area = GameObject.Find("Coloring_Panel")!.Transform.FindDeep("MainCanvas") as RectTransform;
        // A point 4 units inside the sheet's corner, converted to screen coordinates because the
        // mouse works in those.
        var corner = Vector2.Transform(new Vector2(area!.Rect.XMin + 4, area.Rect.YMin + 4), area.LocalToScreen);
        run.Host.Input.MoveMouse(corner.X, corner.Y);
        run.Host.Step();
        run.Host.Input.Click(corner.X, corner.Y);
        run.Host.Step(2);
        run.Host.ClickObject("SAVE_ALBUM");
        // The save finishes some frames after the click, so the test waits for the one file to
        // appear.
        Assert.True(run.WaitFor(() => Directory.Exists(album) && Directory.GetFiles(album, "BatikColour_*.png").Length == 1));
        var saved = PictureCodec.Decode(File.ReadAllBytes(Directory.GetFiles(album, "BatikColour_*.png")[0]))!;
        // Pure blue is (0.1, 0.25, 1) in the paint mix: 25.5 rounds to 26, 63.75 to 64, and 1
        // gives 255.
        Assert.Equal(new Color32(26, 64, 255), saved.GetPixel(1, 1));
        // The session is static and would carry its elements into later tests.
        CustomizationFlowSession.Clear();
    }
}
