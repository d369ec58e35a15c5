/*
 * Plays the customize flow through a simulated host, from the cut-out canvas to free draw and on
 * to colouring, and checks what reaches the screen, the session and the album. Each test starts
 * with ComposeAndGoOn, which leaves the free draw screen open on a fresh sketch; the colouring
 * tests then click NEXT once more. PixelToScreen turns picture pixels into pointer positions, so
 * strokes and taps land on known pixels. Pictures pass between the screens through the static
 * CustomizationFlowSession, so a step only sees what the step before it left there.
 */
using System.Numerics;
using Batik.App.Customization;
using Batik.App.Customization.Export;
using Batik.App.Customization.FreeDraw;
using Batik.App.Customization.Paint;
using Batik.App.Kernel;
using Batik.Engine.Imaging;
using Batik.Engine.Input;
using Batik.Engine.UI;

namespace Batik.App.Tests.Customization.Screens;

public class FreeDrawAndColouringScreenTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each one gets its own rig, and
    /// Dispose releases it afterwards.
    /// </summary>
    private readonly CustomizeBoardRig _r = new();

    public void Dispose() => _r.Dispose();

    /// <summary>Two cut-outs on the canvas, one selected, then NEXT to free draw.</summary>
    private void ComposeAndGoOn()
    {
        _r.Register("kawung", CustomizeBoardRig.Motif(64, 64, BatikTheme.Sogan));
        _r.Register("parang", CustomizeBoardRig.Motif(48, 96, BatikTheme.Indigo));
        // The layers are read only after these frames; the two moves below need both cut-outs to
        // be in the composition, in the order they were registered.
        _r.T.Host.Step(2);
        var c = _r.Canvas.Composition;
        c.MoveTo(c.Layers[0], new Vector2(-70, 40));
        c.MoveTo(c.Layers[1], new Vector2(90, -30));
        _r.T.Host.Step();
        // Makes sure there is a selection to lose, so that the later check for a null selection
        // proves that leaving the canvas cleared it.
        Assert.NotNull(c.Selected);
        _r.T.Host.ClickObject("NEXT");
        _r.T.Host.Step(3);
    }

    /// <summary>
    /// Pixel 0 falls on the near edge of the drawing area and the last pixel on the far edge, hence
    /// the division by size minus one. Pixel y counts up from the bottom row, like the area's own
    /// coordinates. The page must exist already, so call this only once free draw is open.
    /// </summary>
    private Vector2 PixelToScreen(Vector2 pixel)
    {
        var page = _r.FreeDraw.Page!;
        var area = _r.FreeDraw.mainCanvas!;
        var r = area.Rect;
        var local = new Vector2(r.XMin + pixel.X / (page.Picture.Width - 1) * r.Width, r.YMin + pixel.Y / (page.Picture.Height - 1) * r.Height);
        return Vector2.Transform(local, area.LocalToScreen);
    }

    [Fact]
    public void LeavingTheCanvasTracesTheCompositionOffScreenAndFreeDrawStartsOnIt()
    {
        ComposeAndGoOn();
        Assert.Same(_r.FreeDraw.GameObject, _r.Nav.CurrentMenu);
        Assert.Null(_r.Canvas.Composition.Selected);
        var sketch = CustomizationFlowSession.FreeDrawSketchTexture!;
        // The canvas size is in layout units; multiplied by the root canvas's scale factor it
        // becomes screen pixels, the size RenderSketch is given here. Without the factor the
        // expected sketch would differ whenever the scale is not 1.
        var area = _r.Canvas.mainCanvas!.Size * _r.Canvas.mainCanvas.GameObject.GetComponentInParent<Batik.Engine.UI.Canvas>()!.RootCanvas.ScaleFactor;
        var expected = CompositionExport.RenderSketch(_r.Canvas.Composition, area, new ExportSettings());
        Assert.Equal(expected.Pixels, sketch.Pixels);
        // Free draw has to start on the very same pixels, with no resampling between the session's
        // sketch and the page.
        Assert.Equal(sketch.Pixels, _r.FreeDraw.Page!.Picture.Pixels);
        _r.Save("cusb-sketch.png");
    }

    [Fact]
    public void AMouseStrokeIsOnTheScreenInTheNextFrameAndUndoesWithCtrlZ()
    {
        ComposeAndGoOn();
        var page = _r.FreeDraw.Page!;
        // A copy is needed because the stroke changes this page's picture, and the undo check at
        // the end compares against the state before it.
        var before = (byte[])page.Picture.Pixels.Clone();
        var from = PixelToScreen(new Vector2(60, 60));
        var to = PixelToScreen(new Vector2(300, 100));
        var input = _r.T.Host.Input;
        input.MoveMouse(from.X, from.Y);
        _r.T.Host.Step();
        input.Press();
        _r.T.Host.Step();
        // Read after the press has had its frame, so the change asserted below can only come from
        // the move and not from the first touch.
        int version = page.Picture.Version;
        input.MoveMouse((from.X + to.X) / 2, (from.Y + to.Y) / 2);
        _r.T.Host.Step();
        Assert.NotEqual(version, page.Picture.Version);
        var shown = _r.T.Host.RenderScreen();
        var mid = (from + to) / 2;
        // Screen y runs down while picture rows run up, so the row is flipped. The pointer has
        // only reached the midpoint by now, so dark ink there shows that the stroke did not wait
        // for the release.
        Assert.True(shown.GetPixel((int)mid.X, shown.Height - 1 - (int)mid.Y).R < 40, "the stroke is drawn in the frame it was made");
        _r.Save("cusb-drawing.png");
        input.MoveMouse(to.X, to.Y);
        _r.T.Host.Step();
        input.Release();
        _r.T.Host.Step(2);
        // The result reaches the session once the button is up, without leaving the screen.
        Assert.True(CustomizationFlowSession.HasFreeDrawResult);
        Assert.Equal(page.Picture.Pixels, CustomizationFlowSession.FreeDrawResultTexture!.Pixels);

        // One undo takes back the whole stroke, press and both moves together, down to identical
        // pixels.
        _r.T.Host.PressKey(Key.Z, ctrl: true);
        Assert.Equal(before, page.Picture.Pixels);
    }

    [Fact]
    public void TheSlidersSetSizeAndOpacityAndTheToolsAreSelectedByTheirButtons()
    {
        ComposeAndGoOn();
        Assert.Equal(0.45f, _r.FreeDraw.sizeSlider!.Value, 3);
        Assert.Equal(1f, _r.FreeDraw.opacitySlider!.Value, 3);
        _r.T.Host.ClickObject("DOTS");
        Assert.Equal(BrushMode.Dots, _r.FreeDraw.Mode);
        Assert.True(_r.FreeDraw.PreviewShown);
        // Set after choosing DOTS and before the tap, so that the dot is made with the smallest
        // size and half opacity.
        _r.FreeDraw.sizeSlider.Value = 0;
        _r.FreeDraw.opacitySlider.Value = 0.5f;
        var page = _r.FreeDraw.Page!;
        var tap = PixelToScreen(new Vector2(176, 330));
        _r.ClickAt(tap);
        // Radius 2 at size 0; half-opaque ink on white paper.
        var dot = Enumerable.Range(0, page.Picture.Width).Where(x => page.Picture.GetPixel(x, 330).R == 128).ToList();
        // Radius 2 covers the centre pixel and two on either side, 2 + 1 + 2 = 5 across the tapped
        // row. Each is 128 because half of 255 is 127.5, rounded up.
        Assert.Equal(5, dot.Count);
        _r.T.Host.ClickObject("ERASER");
        _r.ClickAt(tap);
        // At half opacity the eraser moves a pixel half way back to the sketch (white here).
        Assert.Equal(192, page.Picture.GetPixel(dot[2], 330).R);
    }

    [Fact]
    public void WaterAloneCannotBeSavedAndClearingKeepsTheSavedColour()
    {
        ComposeAndGoOn();
        _r.T.Host.ClickObject("NEXT");
        var mixer = _r.Coloring.mixer!;
        _r.T.Host.ClickObject("WATER");
        // Water carries no pigment, so the mix stays fully transparent and there is nothing to
        // save.
        Assert.Equal(PaintColor.Clear, mixer.CurrentColor);
        Assert.False(mixer.saveButton!.Interactable);
        _r.T.Host.ClickObject("BLUE");
        _r.T.Host.ClickObject("WHITE");
        Assert.True(mixer.saveButton.Interactable);
        _r.T.Host.ClickObject("SAVE");
        var saved = mixer.SavedColor;
        // The alpha is 2 / 2.5 = 0.8, not 1, although two paints were added: the water clicked
        // earlier still thins the mix.
        Assert.Equal(new PaintColor(0.55f, 0.625f, 1f, 2 / 2.5f), saved);
        Assert.Equal(saved.ToColor32(), mixer.previewFill!.Color);
        // Clearing empties the mix and its preview only; the saved colour must survive, since it
        // is what the next fill paints with.
        _r.T.Host.ClickObject("CLEAR");
        Assert.Equal(saved, mixer.SavedColor);
        Assert.Equal(Color32.Clear, mixer.previewFill.Color);
    }

    [Fact]
    public void MixedPaintFillsTheDrawingAndTheColouredPictureGoesToTheAlbum()
    {
        ComposeAndGoOn();
        _r.T.Host.ClickObject("NEXT");
        Assert.Same(_r.Coloring.GameObject, _r.Nav.CurrentMenu);
        _r.T.Host.ClickObject("RED");
        _r.T.Host.ClickObject("YELLOW");
        _r.T.Host.ClickObject("SAVE");
        var mixer = _r.Coloring.mixer!;
        Assert.Equal(new Color32(255, 115, 0), mixer.SavedColor.ToColor32());

        // A corner of the paper lies outside both cut-outs' outlines.
        var area = _r.Coloring.mainCanvas!;
        var corner = Vector2.Transform(new Vector2(area.Rect.XMin + 6, area.Rect.YMax - 6), area.LocalToScreen);
        // The fill spreads over the connected paper, so the pixel read below need not be the one
        // under the pointer, only in the same corner region.
        _r.ClickAt(corner);
        var page = _r.Coloring.Page!;
        Assert.Equal(new Color32(255, 115, 0), page.Picture.GetPixel(3, page.Picture.Height - 4));
        _r.Save("cusb-colouring.png");

        _r.T.Host.ClickObject("SAVE_ALBUM");
        var saved = _r.AlbumFiles("BatikColour_", 1);
        Assert.Single(saved);
        // Equal pixels after decoding show that the album file holds the picture without loss.
        Assert.Equal(page.Picture.Pixels, PictureCodec.Decode(File.ReadAllBytes(saved[0]))!.Pixels);
        Assert.True(_r.T.Host.IsVisible("SuccessSave_Toast"));
    }

    [Fact]
    public void ALookBackAtTheDrawingKeepsTheColouringAndANewStrokeStartsItAgain()
    {
        ComposeAndGoOn();
        _r.T.Host.ClickObject("NEXT");
        _r.T.Host.ClickObject("BLUE");
        _r.T.Host.ClickObject("SAVE");
        var area = _r.Coloring.mainCanvas!;
        _r.ClickAt(Vector2.Transform(new Vector2(area.Rect.XMin + 6, area.Rect.YMax - 6), area.LocalToScreen));
        // Copied so that later changes to the page cannot alter the reference it is compared with.
        var coloured = (byte[])_r.Coloring.Page!.Picture.Pixels.Clone();

        // Going back and forward without drawing leaves the sketch unchanged, so the colouring
        // must come back pixel for pixel.
        _r.T.Host.PressKey(Key.Escape);
        Assert.Same(_r.FreeDraw.GameObject, _r.Nav.CurrentMenu);
        _r.T.Host.ClickObject("NEXT");
        Assert.Equal(coloured, _r.Coloring.Page!.Picture.Pixels);

        _r.T.Host.PressKey(Key.Escape);
        // The drag draws a new line, which makes the old colouring outdated; NEXT must then start
        // from the new drawing.
        _r.T.Host.DragObject("FreeDrawTexture", 60, 40);
        _r.T.Host.ClickObject("NEXT");
        Assert.NotEqual(coloured, _r.Coloring.Page!.Picture.Pixels);
    }
}
