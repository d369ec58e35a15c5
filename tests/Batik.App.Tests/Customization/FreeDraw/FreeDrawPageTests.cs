/*
 * Drives the drawing page without any screen: Press, Drag and Release form a stroke, and the
 * results are read from the page's pixels. The brush settings and mode are set before the stroke,
 * since changing the mode during one ends it. The tests cover the brush radius, the look of lines,
 * dots and eraser, and an undo history that must restore pixels exactly. Pages start white, so any
 * red value below 255 counts as ink.
 */
using System.Numerics;
using Batik.App.Customization.FreeDraw;
using Batik.Engine.Imaging;

namespace Batik.App.Tests.Customization.FreeDraw;

public class FreeDrawPageTests
{
    /// <summary>
    /// Draws on a given sketch or else on a blank 64 x 64 page; the default size of 0.45 gives a
    /// radius of 13.7 at full pressure.
    /// </summary>
    private static FreeDrawPage Page(BrushMode mode, float size = 0.45f, float opacity = 1f, Picture? sketch = null)
    {
        var page = sketch != null ? new FreeDrawPage(sketch) : FreeDrawPage.Blank(64, 64);
        page.Brush.Size = size;
        page.Brush.Opacity = opacity;
        page.SetMode(mode);
        return page;
    }

    private static int Inked(Picture p, int row) => Enumerable.Range(0, p.Width).Count(x => p.GetPixel(x, row).R < 255);

    /// <summary>
    /// Full pressure gives 2 + 26 x size. Zero pressure keeps 0.15 of that: size 0.5 gives 15 x
    /// 0.15 = 2.25, while size 0 would give 0.3 and is raised to 1.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 2f)]
    [InlineData(1f, 1f, 28f)]
    [InlineData(0.5f, 0f, 2.25f)]
    [InlineData(0f, 0f, 1f)]
    public void TheRadiusFollowsSizeAndPressureAndNeverDropsBelowOnePixel(float size, float pressure, float radius)
        => Assert.Equal(radius, new BrushSettings { Size = size }.Radius(pressure), 4);

    [Fact]
    public void ATapWithTheLineLeavesOneTipSizedDotThatTheReleaseRedrawsTheSame()
    {
        var page = Page(BrushMode.Line, size: 1f);
        page.Press(new Vector2(32, 32), 1);
        // A copy is needed because the page goes on drawing into the same picture.
        var pressed = (byte[])page.Picture.Pixels.Clone();
        page.Release(new Vector2(32, 32), 1);
        Assert.Equal(pressed, page.Picture.Pixels);
        // Radius 28 x 0.15 = 4.2: the dot spans 9 pixels of its middle row.
        Assert.Equal(9, Inked(page.Picture, 32));
    }

    [Fact]
    public void ALineTapersAtBothEndsOnceItIsReleased()
    {
        var page = FreeDrawPage.Blank(200, 64);
        page.Brush.Size = 1f;
        page.Press(new Vector2(10, 32), 1);
        for (int x = 20; x <= 190; x += 10) page.Drag(new Vector2(x, 32), 1);
        // Column 188 is two pixels from the end of the stroke. It is measured before the release
        // too, because the end is thinned only when the stroke is finished.
        int endWhileDrawing = Enumerable.Range(0, 64).Count(y => page.Picture.GetPixel(188, y).R < 255);
        page.Release(new Vector2(190, 32), 1);
        int middle = Enumerable.Range(0, 64).Count(y => page.Picture.GetPixel(100, y).R < 255);
        int end = Enumerable.Range(0, 64).Count(y => page.Picture.GetPixel(188, y).R < 255);
        // Radius 28 on both sides of the centre row makes 57 rows.
        Assert.Equal(57, middle);
        Assert.True(end < endWhileDrawing, $"end {end} should be thinner than while drawing {endWhileDrawing}");
        Assert.True(end < middle / 3);
    }

    /// <summary>
    /// The first disc takes 255 to 127.5, stored as 128, and the second takes that to 64. Ink
    /// blends towards black, and the page's alpha stays at 255.
    /// </summary>
    [Fact]
    public void InkOfHalfOpacityHalvesWhatIsThereWithEachDisc()
    {
        var page = Page(BrushMode.Dots, opacity: 0.5f);
        page.Press(new Vector2(20, 20), 1);
        Assert.Equal(128, page.Picture.GetPixel(20, 20).R);
        page.Stamp(new Vector2(20, 20), 3, erase: false);
        Assert.Equal(64, page.Picture.GetPixel(20, 20).R);
        Assert.Equal(255, page.Picture.GetPixel(20, 20).A);
    }

    [Fact]
    public void DotsDraggedInTinyStepsKeepTheirSpacingAlongThePath()
    {
        var page = FreeDrawPage.Blank(300, 40);
        page.Brush.Size = 8f / 26f; // radius 10: dots every 26 pixels of path
        page.SetMode(BrushMode.Dots);
        page.Press(new Vector2(10, 20), 1);
        // Steps of 0.25 are far shorter than the spacing, so the distance has to add up across
        // drags. Dots land at 36, 62 and so on to 270, ten in all, and the first begins at 36 - 10
        // = 26.
        for (float x = 10.25f; x <= 270; x += 0.25f) page.Drag(new Vector2(x, 20), 1);
        var starts = Enumerable.Range(1, 298).Where(x => page.Picture.GetPixel(x, 20).R == 0 && page.Picture.GetPixel(x - 1, 20).R == 255).ToList();
        // The press's dot starts at the page's edge; the ten dragged ones follow it.
        Assert.Equal(10, starts.Count);
        Assert.Equal(26, starts[0]);
        Assert.All(starts.Zip(starts.Skip(1)), pair => Assert.InRange(pair.Second - pair.First, 25, 27));
    }

    [Fact]
    public void TheEraserRestoresTheSketchNotWhiteAndDoesNothingOnAnUntouchedPage()
    {
        var sketch = Picture.Filled(64, 64, Color32.White);
        for (int y = 0; y < 64; y++) sketch.SetPixel(32, y, Color32.Black);
        var inked = sketch.Clone();
        PaintAll(inked, new Color32(0, 0, 0));
        // The page shows solid ink, but the second picture is what the eraser brings back: white
        // at column 30 and the black line at column 32. Pixel (5, 5) is out of the eraser's reach
        // and keeps its ink.
        var page = new FreeDrawPage(inked, sketch);
        page.SetMode(BrushMode.Eraser);
        page.Press(new Vector2(32, 32), 1);
        page.Drag(new Vector2(32, 40), 1);
        page.Release(new Vector2(32, 40), 1);
        Assert.Equal(Color32.White, page.Picture.GetPixel(30, 36));
        Assert.Equal(Color32.Black, page.Picture.GetPixel(32, 36));
        Assert.Equal(Color32.Black, page.Picture.GetPixel(5, 5));

        var blank = Page(BrushMode.Eraser);
        blank.Press(new Vector2(10, 10), 1);
        blank.Drag(new Vector2(50, 50), 1);
        // A release without a point still ends the stroke. Since no pixel changed, there must be
        // nothing to undo.
        blank.Release(null, 1);
        Assert.All(blank.Picture.Pixels, b => Assert.Equal(255, b));
        Assert.False(blank.CanUndo);
    }

    [Fact]
    public void ChangingToolMidStrokeStopsItAndLaterDragsDrawNothing()
    {
        var page = Page(BrushMode.Line);
        page.Press(new Vector2(10, 10), 1);
        page.Drag(new Vector2(30, 10), 1);
        // Switching the tool ends the stroke at once; the drag and release that follow have no
        // press of their own and must leave the page alone.
        page.SetMode(BrushMode.Dots);
        var stopped = (byte[])page.Picture.Pixels.Clone();
        page.Drag(new Vector2(50, 50), 1);
        page.Release(new Vector2(50, 50), 1);
        Assert.Equal(stopped, page.Picture.Pixels);
        Assert.False(page.Drawing);
    }

    [Fact]
    public void EachStrokeUndoesAndRedoesExactly()
    {
        var page = Page(BrushMode.Line);
        var states = new List<byte[]> { (byte[])page.Picture.Pixels.Clone() };
        for (int i = 0; i < 32; i++)
        {
            // Cycles through the three modes so the history holds a mix of strokes.
            page.SetMode((BrushMode)(i % 3));
            page.Press(new Vector2(i * 2 % 60, 5), 1);
            page.Drag(new Vector2(60 - i, 30 + i % 20), 0.8f);
            page.Release(new Vector2(60 - i, 30 + i % 20), 1);
            // A stroke that changes nothing, such as erasing untouched paper, is not counted as a
            // state, to stay in step with the undo history.
            if (page.CanUndo && !page.Picture.Pixels.AsSpan().SequenceEqual(states[^1])) states.Add((byte[])page.Picture.Pixels.Clone());
        }
        Assert.True(states.Count > 30);
        // The first state is the empty page, so there is one undo fewer than there are states; the
        // undo after that must be refused.
        for (int i = states.Count - 2; i >= 0; i--)
        {
            Assert.True(page.Undo());
            Assert.Equal(states[i], page.Picture.Pixels);
        }
        Assert.False(page.Undo());
        for (int i = 1; i < states.Count; i++)
        {
            Assert.True(page.Redo());
            Assert.Equal(states[i], page.Picture.Pixels);
        }
    }

    private static void PaintAll(Picture p, Color32 c)
    {
        for (int y = 0; y < p.Height; y++)
            for (int x = 0; x < p.Width; x++) p.SetPixel(x, y, c);
    }
}
