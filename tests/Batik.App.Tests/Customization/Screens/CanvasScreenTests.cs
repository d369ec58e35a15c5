/*
 * Drives the canvas step of the customize board through simulated mouse, wheel, touch and keys,
 * and checks the composition behind it. Most tests call ThreeLayers for a known arrangement, act
 * at screen points converted from canvas points, step frames so the input is handled, then read
 * layer poses, the selection or exported pixels. Undo is checked along the way, so the number of
 * steps a gesture records matters as much as its result.
 */
using System.Numerics;
using Batik.App.Customization;
using Batik.App.Customization.Canvas;
using Batik.App.Customization.Export;
using Batik.App.Kernel;
using Batik.Engine.Core;
using Batik.Engine.Rendering;
using Batik.Engine.Imaging;
using Batik.Engine.Input;
using Batik.Engine.UI;

namespace Batik.App.Tests.Customization.Screens;

public class CanvasScreenTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each test, so each one gets a fresh board and session.
    /// </summary>
    private readonly CustomizeBoardRig _r = new();

    public void Dispose() => _r.Dispose();

    private CanvasComposition C => _r.Canvas.Composition;

    /// <summary>A ring (transparent middle) over a disc, both at the centre, and a third cut-out to the side.</summary>
    private (CanvasLayer Disc, CanvasLayer Ring, CanvasLayer Side) ThreeLayers()
    {
        _r.Register("kawung", CustomizeBoardRig.Motif(64, 64, BatikTheme.Sogan));
        _r.Register("parang", CustomizeBoardRig.Motif(64, 64, BatikTheme.Indigo, hole: true));
        _r.Register("truntum", CustomizeBoardRig.Motif(40, 80, BatikTheme.Mengkudu));
        // Registered elements become layers while frames run, in registration order with later
        // ones on top; indexing Layers before this would fail.
        _r.T.Host.Step(2);
        var disc = C.Layers[0];
        var ring = C.Layers[1];
        var side = C.Layers[2];
        // Shrinks the disc's radius from 0.5 to 0.2 of the motif's width, the radius of the ring's
        // hole, so the disc shows through the hole only.
        C.SetScale(disc, 0.4f);
        C.MoveTo(disc, Vector2.Zero);
        C.MoveTo(ring, Vector2.Zero);
        C.MoveTo(side, new Vector2(140, -60));
        _r.T.Host.Step(2);
        return (disc, ring, side);
    }

    [Theory]
    [InlineData("Canvas_Tools")]
    [InlineData("Canvas_Actions")]
    public void EachToolRowWritesItsLabelsInOneSize(string row)
    {
        _r.T.Host.Step(2);
        var sizes = _r.T.Host.FindActive(row).Transform.Children.Select(c => c.GameObject.GetComponentInChildren<Text>())
            .OfType<Text>().ToDictionary(t => t.Value, t => t.ResolvedFontSize);
        // Guards the next check, which would also pass with a single label found. Children without
        // a text are dropped, and two equal labels would make ToDictionary throw.
        Assert.True(sizes.Count >= 4, string.Join(", ", sizes));
        Assert.Single(sizes.Values.Distinct());
    }

    [Fact]
    public void PressesPickTheLayerWithAVisiblePixelAndDragsAndTheWheelChangeOnlyIt()
    {
        Assert.Same(_r.Canvas.GameObject, _r.Nav.CurrentMenu);
        var (disc, ring, side) = ThreeLayers();
        Assert.Equal(3, _r.Canvas.LayerCount);

        _r.ClickAt(_r.Screen(Vector2.Zero));
        Assert.Same(disc, C.Selected);                                   // through the ring's hole
        // Far enough from the centre to miss the small disc and land on the ring's own pixels.
        _r.ClickAt(_r.Screen(new Vector2(90, 0)));
        Assert.Same(ring, C.Selected);

        var before = side.Pose;
        // The side layer is not selected yet: the same press has to select it and start moving it.
        _r.Drag(_r.Screen(side.Position), _r.Screen(side.Position + new Vector2(-40, 30)));
        Assert.Same(side, C.Selected);
        Assert.Equal(before.Position + new Vector2(-40, 30), side.Position, new Near(1f));

        // The drag moved the layer, so the pointer is placed over its new position before the
        // wheel turns.
        _r.T.Host.Input.MoveMouse(_r.Screen(side.Position).X, _r.Screen(side.Position).Y);
        _r.T.Host.Step();
        _r.T.Host.Input.Scroll(1);
        _r.T.Host.Step(2);
        // One wheel notch over a layer multiplies its scale by 1.08.
        Assert.Equal(1.08f, side.Scale, 3);
        Assert.Equal(0.4f, disc.Scale, 3);
    }

    [Fact]
    public void ToolsTurnFlipAndDeleteAndCtrlZBringsTheLayerAndItsElementBack()
    {
        var (_, _, side) = ThreeLayers();
        _r.ClickAt(_r.Screen(side.Position));
        _r.T.Host.ClickObject("ROTATE");
        _r.T.Host.ClickObject("FLIP_HORIZONTAL");
        // One ROTATE is -15 degrees, and the flip sets its own flag without changing the angle or
        // scale.
        Assert.Equal(new LayerPose(side.Position, 1, -15, true, false), side.Pose);
        _r.Save("cusb-canvas.png");

        var view = _r.Canvas.SelectedLayer!;
        var instance = side.InstanceId;
        var delete = view.deleteHandle!;
        // Corners 0 and 2 lie opposite each other, so their midpoint is the grip's centre even on
        // a turned layer.
        var c = delete.GetScreenCorners();
        _r.ClickAt((c[0] + c[2]) / 2);
        Assert.Equal(2, _r.Canvas.LayerCount);
        // Deleting has to remove the element from the session as well as the layer from the
        // composition.
        Assert.DoesNotContain(CustomizationFlowSession.ExtractedElements, e => e.InstanceId == instance);

        _r.T.Host.PressKey(Key.Z, ctrl: true);
        Assert.Equal(3, _r.Canvas.LayerCount);
        Assert.Equal(3, CustomizationFlowSession.ExtractedElements.Count);
        // Reads the id from the layer again, so the check is that layer and session agree after
        // the undo, whichever id they hold.
        Assert.Contains(CustomizationFlowSession.ExtractedElements, e => e.InstanceId == side.InstanceId);
        Assert.Equal(-15, side.Rotation, 3);
        // The first undo restored the layer; these two take back the flip and then the turn,
        // leaving 0 degrees. The redo below brings back the turn alone, hence -15.
        _r.T.Host.PressKey(Key.Z, ctrl: true);
        _r.T.Host.PressKey(Key.Z, ctrl: true);
        Assert.Equal(0, side.Rotation, 3);
        _r.T.Host.PressKey(Key.Y, ctrl: true);
        Assert.Equal(-15, side.Rotation, 3);
    }

    [Fact]
    public void TheDeleteAndTurnGripsKeepTheirGlyphsUprightHoweverTheLayerTurnsOrFlips()
    {
        var (_, _, side) = ThreeLayers();
        _r.ClickAt(_r.Screen(side.Position));
        var view = _r.Canvas.SelectedLayer!;
        var paper = _r.Canvas.mainCanvas!.GetScreenCorners();
        // Corners run 0 to 1 along the upward edge and 0 to 3 along the horizontal one. The paper
        // never turns here, so its directions are the reference for upright glyphs.
        var (up, across) = (Vector2.Normalize(paper[1] - paper[0]), Vector2.Normalize(paper[3] - paper[0]));
        // Three turns make 45 degrees, where a turned "×" reads as "+".
        foreach (var tool in new[] { "ROTATE", "ROTATE", "ROTATE", "FLIP_HORIZONTAL", "ROTATE", "FLIP" })
        {
            _r.T.Host.ClickObject(tool);
            _r.T.Host.Step(2);
            foreach (var grip in new[] { view.deleteHandle!, view.rotateHandle! })
            {
                var visual = grip.Find("Visual")!;
                // A grip shows either an icon or a fallback glyph; whichever exists is measured.
                var c = ((RectTransform)(visual.Find("Icon") ?? visual.Find("FallbackIcon"))!).GetScreenCorners();
                // Comparing both directions catches mirroring too: a flipped glyph could keep its
                // up direction while its across direction reverses.
                Assert.Equal(up, Vector2.Normalize(c[1] - c[0]), new Near(0.01f));
                Assert.Equal(across, Vector2.Normalize(c[3] - c[0]), new Near(0.01f));
            }
        }
        // Four ROTATE clicks of -15 degrees; the two flips add nothing.
        Assert.Equal(-60, side.Rotation, 3);
    }

    [Fact]
    public void DraggingTheScaleGripScalesWithoutMovingTheLayer()
    {
        var (_, _, side) = ThreeLayers();
        _r.ClickAt(_r.Screen(side.Position));
        var grip = _r.Canvas.SelectedLayer!.transformHandles.First(h => h.GameObject.Name == "ScaleTop").GetScreenCorners();
        var start = (grip[0] + grip[2]) / 2;
        var centre = _r.Canvas.SelectedLayer.ScreenCentre();
        var position = side.Position;
        // Pulls the grip along its line to the centre until half the distance is left, which
        // should halve the scale.
        _r.Drag(start, centre + (start - centre) * 0.5f);
        Assert.Equal(0.5f, side.Scale, 1);
        Assert.Equal(position, side.Position, new Near(0.5f));
        // The drag moves the pointer ten times, yet a single undo must return to the full scale.
        Assert.True(_r.Canvas.Composition.Undo());
        Assert.Equal(1f, side.Scale, 3);
    }

    [Fact]
    public void TwoFingersAnywhereScaleAndTurnTheSelectedLayerAsOneStep()
    {
        var (_, _, side) = ThreeLayers();
        _r.Canvas.SelectModel(side);
        var input = _r.T.Host.Input;
        // The fingers land 100 pixels apart, and this step makes that distance and direction the
        // starting point of the gesture.
        input.Touch(1, 300, 600, Batik.Engine.Input.TouchPhase.Began);
        input.Touch(2, 400, 600, Batik.Engine.Input.TouchPhase.Began);
        _r.T.Host.Step();
        // Spread to twice the distance and turn the pair a quarter turn anticlockwise on the screen (y runs down).
        input.Touch(1, 350, 650, Batik.Engine.Input.TouchPhase.Moved);
        // From finger 1 to finger 2 the offset goes from (100, 0) to (0, -200): twice as long and
        // pointing up the screen, so +90 degrees.
        input.Touch(2, 350, 450, Batik.Engine.Input.TouchPhase.Moved);
        _r.T.Host.Step();
        input.Touch(1, 350, 650, Batik.Engine.Input.TouchPhase.Ended);
        input.Touch(2, 350, 450, Batik.Engine.Input.TouchPhase.Ended);
        _r.T.Host.Step(2);
        Assert.Equal(90, side.Rotation, 1);
        Assert.True(side.Scale > 1.5f, $"scale {side.Scale}");
        Assert.True(C.Undo());
        // Scale and turn come back together, so the gesture recorded one undo step and not one for
        // each.
        Assert.Equal((1f, 0f), (side.Scale, side.Rotation));
    }

    [Fact]
    public void TheTrayListsTheNewestLayersAndATapSelectsOne()
    {
        for (int i = 0; i < 7; i++) _r.Register("m" + i, CustomizeBoardRig.Motif(32, 32, BatikTheme.Leaf));
        _r.T.Host.Step(2);
        _r.Canvas.ToggleElementsTray();
        _r.T.Host.Step(2);
        var thumbs = _r.Canvas.trayButtons.Select(b => b.Transform.Find("LayerThumbnail")!.GameObject.GetComponent<RawImage>()!.Picture).ToList();
        // Of seven layers the tray shows the last five, indices 2 to 6, oldest of them first. Its
        // first button, Elements1, therefore selects Layers[2].
        Assert.Equal(C.Layers.Skip(2).Select(l => l.Texture), thumbs);
        _r.T.Host.ClickObject("Elements1");
        Assert.Same(C.Layers[2], C.Selected);
    }

    [Fact]
    public void TheTrayOpensBetweenTheSheetAndTheHintSoNoBandStaysEmptyWhileItIsClosed()
    {
        // Gap takes the larger top minus the smaller bottom: bands 100..200 and 210..250 give 10.
        // Overlapping bands give a negative number, which also passes.
        Assert.True(Gap(Bounds("Canvas_Hint"), Bounds("Canvas_Tools")) < 12, "the hint sits right over the tool rows");
        Assert.True(Gap(Bounds("CanvasViewport"), Bounds("Canvas_Hint")) < 12, "the picture area reaches down to the hint");

        _r.Register("kawung", CustomizeBoardRig.Motif(64, 64, BatikTheme.Sogan));
        _r.T.Host.Step(2);
        _r.Canvas.ToggleElementsTray();
        _r.T.Host.Step(2);
        var tray = ((RectTransform)_r.Canvas.elementsTray!.Transform).ScreenRect;
        foreach (string covered in new[] { "MainCanvas", "Canvas_Hint", "Canvas_Tools" })
            Assert.False(tray.Overlaps(Bounds(covered)), "the open tray covers " + covered);
    }

    private static Rect Bounds(string name) => ((RectTransform)GameObject.Find(name)!.Transform).ScreenRect;

    /// <summary>The height of the empty band between two rectangles one above the other.</summary>
    private static float Gap(Rect a, Rect b) => Math.Max(a.YMin, b.YMin) - Math.Min(a.YMax, b.YMax);

    [Fact]
    public void DownloadWritesTheCompositionWithoutTheSelectionAndTwoInOneSecondBothStay()
    {
        ThreeLayers();
        _r.ClickAt(_r.Screen(new Vector2(90, 0)));
        // Without a selection the test could not show that the selection frame stays out of the
        // file.
        Assert.NotNull(C.Selected);
        _r.T.Host.ClickObject("DOWNLOAD");
        _r.T.Host.ClickObject("DOWNLOAD");
        // Two files must exist although both clicks may fall in the same second: the second save
        // may not overwrite the first.
        var files = _r.AlbumFiles("BatikCustomization_", 2);
        Assert.Equal(2, files.Length);
        var saved = PictureCodec.Decode(File.ReadAllBytes(files[0]))!;
        var expected = CompositionRenderer.Render(C, 1024, 1024, Color32.White);
        // PNG is lossless, so the decoded file can be compared pixel by pixel with a direct
        // rendering on white.
        Assert.Equal(expected.Pixels, saved.Pixels);
        Assert.True(_r.T.Host.IsVisible("SuccessSave_Toast"));
        // The export must leave the selection as it was, not clear it to hide the frame.
        Assert.NotNull(C.Selected);
    }

    [Fact]
    public void AnElementThatCannotBecomeALayerIsTriedAgainOnceThePictureAreaExists()
    {
        var area = _r.Canvas.mainCanvas!;
        // Without a picture area no layer can be made for the element registered next.
        _r.Canvas.mainCanvas = null;
        _r.Register("late", CustomizeBoardRig.Motif(16, 16, BatikTheme.Sogan));
        Assert.Equal(0, _r.Canvas.LayerCount);
        // The failed element must not be noted as loaded, or the refresh below would skip it.
        Assert.Empty(_r.Canvas.loadedElementInstances);
        _r.Canvas.mainCanvas = area;
        _r.Canvas.RefreshSessionElements();
        Assert.Equal(1, _r.Canvas.LayerCount);
    }

    [Fact]
    public void TheWheelOverEmptyPaperZoomsAboutThePointerAndTheViewNeverReachesTheExports()
    {
        var (disc, _, _) = ThreeLayers();
        // A corner of the sheet clear of all three motifs, so the wheel reaches the view and not a
        // layer.
        var corner = _r.Screen(new Vector2(-170, 170));
        _r.T.Host.Input.MoveMouse(corner.X, corner.Y);
        _r.T.Host.Step();
        _r.T.Host.Input.Scroll(1);
        _r.T.Host.Step(2);
        Assert.Equal(1.1f, _r.Canvas.View!.Zoom, 3);
        // Zooming about the pointer means the canvas point under it keeps its screen position,
        // though the scale is now 1.1.
        Assert.Equal(corner, _r.Screen(new Vector2(-170, 170)), new Near(0.5f));
        // Rendered while zoomed in, to be compared with the same export after the view is reset.
        var zoomed = CompositionExport.RenderDownload(C, new ExportSettings());

        _r.T.Host.ClickObject("RESET_VIEW");
        Assert.Equal(1f, _r.Canvas.View.Zoom);
        Assert.Equal(zoomed.Pixels, CompositionExport.RenderDownload(C, new ExportSettings()).Pixels);
        Assert.Equal(0.4f, disc.Scale, 3);
    }

    private sealed class Near(float tolerance) : IEqualityComparer<Vector2>
    {
        /// <summary>
        /// Measures straight-line distance, so the tolerance is a radius and not a limit for each
        /// axis.
        /// </summary>
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) <= tolerance;
        public int GetHashCode(Vector2 v) => 0;
    }
}
