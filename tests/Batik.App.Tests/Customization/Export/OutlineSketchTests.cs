/*
 * Checks outline detection on tiny pictures whose edges can be worked out by hand. A sketch is
 * white paper with black where neighbouring pixels differ enough, and the last argument of Create
 * widens those marks.
 */
using Batik.App.Customization.Export;
using Batik.Engine.Imaging;

namespace Batik.App.Tests.Customization.Export;

public class OutlineSketchTests
{
    [Fact]
    public void AUniformPictureHasNoOutline()
    {
        var sketch = OutlineSketch.Create(Picture.Filled(16, 12, new Color32(120, 40, 200)), 0.16f, 1);
        Assert.All(Enumerable.Range(0, 16 * 12), i => Assert.Equal(Color32.White, sketch.GetPixel(i % 16, i / 16)));
    }

    /// <summary>
    /// The line is at column 10, so columns 9 and 11 are marked. Thickness 1 widens them to 8-10
    /// and 10-12, which join as 8-12, five columns; thickness 2 gives 7-13.
    /// </summary>
    [Theory]
    [InlineData(0, 2)]
    [InlineData(1, 5)]
    [InlineData(2, 7)]
    public void AOnePixelLineBecomesABandWidenedByTheThickness(int thickness, int expectedWidth)
    {
        var p = Picture.Filled(21, 9, Color32.White);
        for (int y = 0; y < 9; y++) p.SetPixel(10, y, Color32.Black);
        var sketch = OutlineSketch.Create(p, 0.16f, thickness);
        var black = Enumerable.Range(0, 21).Where(x => sketch.GetPixel(x, 4) == Color32.Black).ToList();
        // The line's two neighbours carry the gradient (the line pixel itself has none); each is then widened.
        Assert.Equal(expectedWidth, black.Count);
        // At thickness 0 the marks are 9 and 11 with a gap between them, so they form no
        // continuous range.
        if (thickness > 0) Assert.Equal(Enumerable.Range(10 - thickness - 1, expectedWidth), black);
        Assert.Equal(Color32.White, sketch.GetPixel(0, 4));
    }

    /// <summary>
    /// The black pixel is on column 0, yet the mark appears on its inner neighbour at column 1.
    /// </summary>
    [Fact]
    public void PixelsOnTheOuterRowsAndColumnsAreNeverEdgesThemselves()
    {
        var p = Picture.Filled(10, 10, Color32.White);
        p.SetPixel(0, 5, Color32.Black);
        var sketch = OutlineSketch.Create(p, 0.16f, 0);
        Assert.Equal(Color32.White, sketch.GetPixel(0, 5));
        Assert.Equal(Color32.Black, sketch.GetPixel(1, 5));
    }
}
