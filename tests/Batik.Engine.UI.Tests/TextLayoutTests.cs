/*
 * Checks how TextLayout.Layout turns a string, its TextSettings and a box of width and height into
 * visible text, coloured or bold runs and a font size. The tests start from the shared Body
 * settings, change what they need with a record copy, and compare the result with widths measured
 * by FontLibrary at the same size. No host or scene is started, so the layout code runs on its
 * own.
 */
using Batik.Engine.Rendering;

namespace Batik.Engine.UI.Tests;

public class TextLayoutTests
{
    private static readonly TextSettings Body = new() { FontSize = 18 };

    [Theory]
    [InlineData("Selamat datang → ✓ ★ ☆ … é ñ ü ß ő")]
    [InlineData("Batik adalah kain bergambar yang dibuat dengan malam")]
    public void TheFontHasEveryGlyphTheAppDraws(string text)
    {
        foreach (var r in text.EnumerateRunes()) Assert.True(FontLibrary.HasGlyph(r.Value), $"missing U+{r.Value:X4}");
        foreach (var r in text.EnumerateRunes()) Assert.True(FontLibrary.HasGlyph(r.Value, bold: true), $"missing bold U+{r.Value:X4}");
        // U+2192 is the arrow from the first sample; it must also be among the preloaded code
        // points, not just present in the font.
        Assert.Contains(0x2192, FontLibrary.PreloadCodepoints());
    }

    [Fact]
    public void WrappingBreaksAtSpacesAndKeepsEveryLineInsideTheWidth()
    {
        var text = "Motif kawung melambangkan kesucian dan umur panjang bagi pemakainya";
        var layout = TextLayout.Layout(text, Body, 160, 400);
        Assert.True(layout.LineCount >= 3);
        foreach (var line in layout.VisibleText.Split('\n'))
        {
            // The extra 0.01 absorbs float rounding in the summed widths.
            Assert.True(FontLibrary.Measure(line, false, 18) <= 160.01f, line);
            Assert.False(line.StartsWith(' ') || line.EndsWith(' '));
        }
        // A break replaces exactly one space, so turning the breaks back into spaces must restore
        // the input.
        Assert.Equal(text, layout.VisibleText.Replace('\n', ' '));
    }

    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 2)]
    public void EllipsisEndsTheLastVisibleLine(bool wrap, int lines)
    {
        var s = Body with { Wrap = wrap, Overflow = TextOverflow.Ellipsis };
        float lineHeight = 18 * FontLibrary.LineHeightPerSize;
        // The box is one unit taller than the wanted lines, so rounding cannot drop the last one
        // and a further line cannot fit.
        var layout = TextLayout.Layout("Judul yang sangat panjang sekali untuk satu baris pendek", s, 150, lineHeight * lines + 1);
        Assert.True(layout.Truncated);
        Assert.Equal(lines, layout.LineCount);
        var last = layout.VisibleText.Split('\n')[^1];
        Assert.EndsWith("…", last);
        Assert.True(FontLibrary.Measure(last, false, 18) <= 150.01f);
    }

    [Fact]
    public void AutoSizePicksTheLargestSizeThatFitsBetweenTheBounds()
    {
        var s = Body with { AutoSize = true, MinSize = 10, MaxSize = 40, Wrap = false };
        var fit = TextLayout.Layout("Ukuran otomatis", s, 120, 60);
        Assert.InRange(fit.FontSize, 10, 40);
        Assert.True(FontLibrary.Measure("Ukuran otomatis", false, fit.FontSize) <= 120);
        // One size larger must overflow the 120 width, unless the upper bound of 40 stopped the
        // search first.
        Assert.True(FontLibrary.Measure("Ukuran otomatis", false, fit.FontSize + 1) > 120 || fit.FontSize == 40);
        Assert.Equal(40, TextLayout.Layout("Ok", s, 400, 100).FontSize);
        // This text overflows even at size 10, and the lower bound wins over fitting.
        Assert.Equal(10, TextLayout.Layout("Teks yang terlalu panjang untuk kotak kecil ini", s, 50, 20).FontSize);
    }

    [Fact]
    public void RichTextMakesBoldAndColouredRunsAndHidesTheTags()
    {
        var layout = TextLayout.Layout("Biasa <b>tebal</b> <color=#8E2B21>merah</color>", Body, 600, 100);
        Assert.Equal("Biasa tebal merah", layout.VisibleText);
        Assert.Contains(layout.Runs, r => r.Bold && string.Concat(r.Codepoints.Select(char.ConvertFromUtf32)) == "tebal");
        Assert.Contains(layout.Runs, r => r.Color == new Imaging.Color32(0x8E, 0x2B, 0x21) && string.Concat(r.Codepoints.Select(char.ConvertFromUtf32)) == "merah");
        var plain = TextLayout.Layout("<b>x</b>", Body with { RichText = false }, 600, 100);
        Assert.Equal("<b>x</b>", plain.VisibleText);
    }

    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0f, 0f)]
    [InlineData(TextAnchor.MiddleCenter, 0.5f, 0.5f)]
    [InlineData(TextAnchor.LowerRight, 1f, 1f)]
    public void AlignmentPlacesTheBlockInTheRect(TextAnchor anchor, float fx, float fy)
    {
        var layout = TextLayout.Layout("Kawung", Body with { Alignment = anchor }, 300, 100);
        float w = FontLibrary.Measure("Kawung", false, 18), h = 18 * FontLibrary.LineHeightPerSize;
        var run = layout.Runs[0];
        Assert.Equal((300 - w) * fx, run.X[0], 2);
        // Taking the ascent from the baseline gives the glyph top; taking off half the spare line
        // height as well gives the top of the line box, which is what alignment places. For
        // MiddleCenter that is (100 - h) / 2.
        float top = run.Baseline - run.Ascent - (h - (FontLibrary.AscentPerSize + FontLibrary.DescentPerSize) * 18) / 2;
        Assert.Equal((100 - h) * fy, top, 2);
    }
}
