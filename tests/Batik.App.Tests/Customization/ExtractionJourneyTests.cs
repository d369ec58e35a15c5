/*
 * Runs the path from tapping a motif to a saved, listed, placed and deleted design, with local
 * services answering the app. Each test gets its own services and rig; the rig turns photo pixels
 * into mouse clicks and waits for the answers. Results are read from three places: the status line
 * and toasts on screen, the panel controllers, and the static CustomizationFlowSession that
 * carries elements between panels. The other cases cover a declined deletion, a player who is not
 * signed in and a missing picture.
 */
using Batik.App.Customization;
using Batik.App.Customization.Library;
using Batik.Engine.Core;
using Batik.Engine.Imaging;
using Batik.Engine.UI;
using Batik.Services.Extraction.Tests;

namespace Batik.App.Tests.Customization;

/// <summary>The extraction panel and the saved elements library on the real local services, driven by clicks.</summary>
public sealed class ExtractionJourneyTests : IAsyncLifetime
{
    /// <summary>
    /// Both fields are filled by InitializeAsync, which xUnit runs before the test body on a new
    /// instance of the class.
    /// </summary>
    private LiveServices _services = null!;
    private ExtractionRig _rig = null!;

    /// <summary>
    /// The endpoints must be configured before the rig is built, because its panels are made from
    /// the current app context in the constructor.
    /// </summary>
    public Task InitializeAsync()
    {
        _services = LiveServices.Start();
        BatikApp.Configure(_services.Endpoints);
        _rig = new ExtractionRig();
        return Task.CompletedTask;
    }

    /// <summary>
    /// The app is torn down first so that it does not outlive the services it calls.
    /// </summary>
    public async Task DisposeAsync()
    {
        _rig.Dispose();
        await _services.DisposeAsync();
    }

    /// <summary>
    /// Tap holds a pixel of the photo, not of the screen; the rig converts it and returns once the
    /// request is answered.
    /// </summary>
    private void TapMotif(int index)
    {
        var tap = _rig.Photo.Motifs[index].Tap;
        _rig.TapPixel(tap.X, tap.Y);
    }

    [Fact]
    public void TwoMotifsAreCutOutSavedListedPlacedAgainAndOneIsDeleted()
    {
        _rig.SignIn("sekar@batik.id");
        _rig.CommitPhoto();
        _rig.OpenExtraction();
        var tapped = new List<(int X, int Y)>();
        // Records the pixel the panel worked out from each click, to be compared below with the
        // pixel that was aimed at.
        _rig.Extract.PixelTapped += p => tapped.Add(p);

        TapMotif(0);
        Assert.True(_rig.Extract.HasMaskResult, _rig.Extract.LastStatus);
        Assert.StartsWith("1 pilihan aktif | OPENCV | ", _rig.App.Host.TextOf("Status_Text"));
        _rig.SaveScreen("extraction-overlay.png");
        _rig.Click("ADD");
        string firstDesign = _rig.Extract.LastSavedDesignId!;
        Assert.Matches("^[0-9a-f]{32}$", firstDesign);

        // RESET drops the first selection, so the count is 1 again after the next tap. The status
        // names OPENCV before the ELEMENTS click and SAM2 after it.
        _rig.Click("RESET");
        _rig.Click("ELEMENTS");
        TapMotif(1);
        Assert.StartsWith("1 pilihan aktif | SAM2 | ", _rig.Extract.LastStatus);
        _rig.Click("ADD");

        var tap0 = _rig.Photo.Motifs[0].Tap;
        // The pixel has been to screen coordinates and back, so one pixel of rounding is allowed
        // either way.
        Assert.InRange(tapped[0].X, tap0.X - 1, tap0.X + 1);
        Assert.InRange(tapped[0].Y, tap0.Y - 1, tap0.Y + 1);
        var elements = CustomizationFlowSession.ExtractedElements;
        Assert.Equal(2, elements.Count);
        // Each element carries the id of the design saved for it, never the one saved before it.
        Assert.Equal(firstDesign, elements[0].Id);
        Assert.Equal(_rig.Extract.LastSavedDesignId, elements[1].Id);
        Assert.NotEqual(elements[0].Id, elements[1].Id);
        AssertTrimmedTo(elements[0], _rig.Photo.Motifs[0]);
        AssertTrimmedTo(elements[1], _rig.Photo.Motifs[1]);

        _rig.OpenLibrary();
        Assert.Equal(2, _rig.Library.generatedCards.Count);
        Assert.True(_rig.App.Host.IsVisible(SavedElementsPanel.CardPrefix + firstDesign));
        _rig.SaveScreen("library-grid.png");

        // Clicking a card places the design again: the new element keeps the design's Id but has
        // its own InstanceId, so two copies can be told apart. The click also leads back to the
        // canvas panel.
        _rig.App.Host.ClickObject(SavedElementsPanel.CardPrefix + firstDesign);
        Assert.Equal(3, CustomizationFlowSession.ExtractedElements.Count);
        Assert.Equal(firstDesign, CustomizationFlowSession.ExtractedElements[2].Id);
        Assert.NotEqual(elements[0].InstanceId, CustomizationFlowSession.ExtractedElements[2].InstanceId);
        Assert.Same(_rig.CanvasPanel, _rig.Navigation.CurrentMenu);

        _rig.OpenLibrary();
        ClickDeleteOf(firstDesign);
        Assert.True(_rig.App.Host.IsVisible(SavedElementsPanel.ConfirmationName));
        _rig.SaveScreen("library-confirm.png");
        _rig.App.Host.ClickObject("DeleteConfirm_Button");
        // Waits for the card count as well as the loading flag, since the flag alone could be down
        // before the deletion has taken effect.
        Assert.True(_rig.App.Host.RunUntil(() => !_rig.Library.IsLoading && _rig.Library.generatedCards.Count == 1, 20));
        Assert.False(_rig.App.Host.IsVisible(SavedElementsPanel.CardPrefix + firstDesign));
        Assert.True(_rig.App.Host.IsVisible("SuccessDelete_Toast"));
    }

    [Fact]
    public void ADeclinedConfirmationKeepsTheDesign()
    {
        _rig.SignIn("wulan@batik.id");
        _rig.CommitPhoto();
        _rig.OpenExtraction();
        TapMotif(2);
        _rig.Click("ADD");
        string design = _rig.Extract.LastSavedDesignId!;
        _rig.OpenLibrary();

        ClickDeleteOf(design);
        _rig.App.Host.ClickObject("DeleteCancel_Button");
        _rig.App.Host.Step(10);
        Assert.False(_rig.App.Host.IsVisible(SavedElementsPanel.ConfirmationName));
        // Opening the library again shows that the design is still listed, not just that its old
        // card stayed on screen.
        _rig.OpenLibrary();
        Assert.Single(_rig.Library.generatedCards);
        Assert.True(_rig.App.Host.IsVisible(SavedElementsPanel.CardPrefix + design));
    }

    /// <summary>
    /// No SignIn here, so there is no player session: the element still reaches the canvas, but
    /// with an empty Id and no LastSavedDesignId.
    /// </summary>
    [Fact]
    public void WithoutAPlayerADDPutsTheElementOnTheCanvasAndSaysItWasNotSaved()
    {
        _rig.CommitPhoto();
        _rig.OpenExtraction();
        var reported = new List<string>();
        _rig.Extract.BackendStatusChanged += m => reported.Add(m);

        // The button stays off until a selection exists; the operation itself refuses too.
        Assert.False(_rig.Extract.addButton!.Interactable);
        // Called directly because the button is not interactable yet, so a click could not
        // exercise this refusal.
        _rig.Extract.SaveMaskingResult();
        _rig.App.Host.Step(2);
        Assert.Equal("Pilih elemen (tap pada motif) terlebih dahulu sebelum menekan ADD.", _rig.App.Host.TextOf("Status_Text"));
        Assert.True(_rig.App.Host.IsVisible("FailedSave_Toast"));
        Assert.Empty(CustomizationFlowSession.ExtractedElements);

        TapMotif(0);
        _rig.App.Host.AdvanceTime(3);
        _rig.Click("ADD");
        Assert.Single(CustomizationFlowSession.ExtractedElements);
        Assert.Equal("", CustomizationFlowSession.ExtractedElements[0].Id);
        Assert.Equal("Elemen masuk canvas, tetapi belum tersimpan ke library (sesi PlayFab tidak ada).", _rig.App.Host.TextOf("Status_Text"));
        Assert.False(_rig.App.Host.IsVisible("SuccessSave_Toast"));
        Assert.Null(_rig.Extract.LastSavedDesignId);
        // Every reported outcome was on the status line when it was reported; the line ends on the last one.
        Assert.Equal(reported[^1], _rig.App.Host.TextOf("Status_Text"));

        _rig.OpenLibrary();
        Assert.Equal("Sesi PlayFab tidak ditemukan. Silakan login ulang.", _rig.Library.Message);
    }

    [Fact]
    public void WithoutACorrectedPictureThePanelSaysSoAndTakesNoTaps()
    {
        // The session is static, so a picture left by an earlier test would otherwise still be
        // there.
        CustomizationFlowSession.Clear();
        // The menu is opened directly because OpenExtraction insists that the backend becomes
        // ready, which must not happen here.
        _rig.Navigation.OpenMenu(_rig.ExtractPanel);
        _rig.App.Host.Step(5);
        Assert.Equal("Gambar hasil perspective belum tersedia.", _rig.App.Host.TextOf("Status_Text"));
        Assert.False(_rig.Extract.IsBackendReady);
        Assert.False(_rig.Extract.tapCatcher!.RaycastTarget);
        Assert.False(_rig.Extract.addButton!.Interactable);
    }

    /// <summary>
    /// Clicks the delete button inside one design's card. It is found through its card since every
    /// card may have a child named Delete, and the click goes to the middle of its rectangle, the
    /// average of two opposite corners.
    /// </summary>
    private void ClickDeleteOf(string design)
    {
        var card = GameObject.Find(SavedElementsPanel.CardPrefix + design)!;
        var delete = card.Transform.Find("Delete")!;
        var center = _rig.App.Host.ScreenCenterOf(SavedElementsPanel.CardPrefix + design);
        var corners = ((RectTransform)delete).GetScreenCorners();
        var p = (corners[0] + corners[2]) / 2;
        _rig.App.Host.Input.MoveMouse(p.X, p.Y);
        _rig.App.Host.Step();
        _rig.App.Host.Input.Click(p.X, p.Y);
        _rig.App.Host.Step(3);
        // The button must not sit at the card's centre, where a click is meant to place the design
        // instead of deleting it.
        Assert.NotEqual(center, p);
    }

    /// <summary>
    /// Compares the saved cut-out's size with the bounding box of the motif's known mask, within 15
    /// percent: a box 100 wide accepts 85 to 115. An untrimmed picture with wide clear margins
    /// would fail.
    /// </summary>
    private static void AssertTrimmedTo(ExtractedElement element, MotifPhoto.Motif motif)
    {
        var picture = PictureCodec.Decode(element.PngBytes)!;
        var box = OpenCvSharp.Cv2.BoundingRect(motif.Mask);
        Assert.InRange(picture.Width, box.Width * 0.85, box.Width * 1.15);
        Assert.InRange(picture.Height, box.Height * 0.85, box.Height * 1.15);
    }
}
