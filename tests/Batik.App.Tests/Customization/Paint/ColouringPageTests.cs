/*
 * Checks flood filling, thinned paint and undo on a tiny page whose two halves are cut apart by a
 * line. Each test builds its own page from TwoRooms and reads single pixels, or the whole picture,
 * to see how far a fill went.
 */
using Batik.App.Customization.Paint;
using Batik.Engine.Imaging;

namespace Batik.App.Tests.Customization.Paint;

public class ColouringPageTests
{
    /// <summary>White page split by a black vertical line at x = 5.</summary>
    private static Picture TwoRooms()
    {
        // Columns 0 to 4 form the left room and 6 to 10 the right; the line covers all six rows,
        // leaving no gap to leak through.
        var p = Picture.Filled(11, 6, Color32.White);
        for (int y = 0; y < 6; y++) p.SetPixel(5, y, Color32.Black);
        return p;
    }

    [Fact]
    public void AFillColoursTheRoomUpToTheLineAndLeavesTheLineAndTheOtherRoom()
    {
        var page = new ColouringPage(TwoRooms());
        Assert.True(page.Fill(1, 1, new PaintColor(1, 0, 0, 1)));
        // The far corner of the room from the tap at (1, 1), so the fill crossed all of it.
        Assert.Equal(new Color32(255, 0, 0), page.Picture.GetPixel(4, 5));
        Assert.Equal(Color32.Black, page.Picture.GetPixel(5, 3));
        Assert.Equal(Color32.White, page.Picture.GetPixel(6, 3));
    }

    [Fact]
    public void WateredPaintLetsThePaperShowThroughAndFillsUndoAndRedo()
    {
        var page = new ColouringPage(TwoRooms());
        page.Fill(8, 2, new PaintColor(0, 0, 1, 0.5f));
        var thinned = page.Picture.GetPixel(8, 2);
        // Half-strength blue over white: red and green are 255 * 0.5 = 127.5, rounded to 128, and
        // blue stays 255.
        Assert.Equal(new Color32(128, 128, 255), thinned);
        Assert.True(page.Undo());
        Assert.Equal(Color32.White, page.Picture.GetPixel(8, 2));
        Assert.True(page.Redo());
        Assert.Equal(thinned, page.Picture.GetPixel(10, 0));
    }

    /// <summary>
    /// The first x left of the page, the first past its last column 10, and a valid pixel with
    /// fully transparent paint.
    /// </summary>
    [Theory]
    [InlineData(-1, 0, 1f)]
    [InlineData(11, 0, 1f)]
    [InlineData(2, 2, 0f)]
    public void NothingIsFilledOffThePageOrWithPaintWithoutColour(int x, int y, float alpha)
    {
        var page = new ColouringPage(TwoRooms());
        Assert.False(page.Fill(x, y, new PaintColor(1, 0, 0, alpha)));
        // A refused fill must leave no undo step either.
        Assert.False(page.CanUndo);
        Assert.Equal(TwoRooms().Pixels, page.Picture.Pixels);
    }
}
