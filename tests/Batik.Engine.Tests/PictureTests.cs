/*
 * Checks that a picture's row 0 is its bottom row in memory, while encoded files hold the top row
 * first. TwoRows gives a small picture with different colours in its two rows, so a missing or
 * doubled flip in the codec or the resampler shows up as swapped colours. The last theory pins the
 * rounding of float sizes to pixels.
 */
using Batik.Engine.Core;
using Batik.Engine.Imaging;
using SkiaSharp;

namespace Batik.Engine.Tests;

public class PictureTests
{
    private static readonly Color32 Red = new(200, 30, 20), Blue = new(20, 40, 210);

    /// <summary>4x2 picture: bottom row red, top row blue.</summary>
    private static Picture TwoRows()
    {
        var p = new Picture(4, 2);
        for (int x = 0; x < 4; x++) { p.SetPixel(x, 0, Red); p.SetPixel(x, 1, Blue); }
        return p;
    }

    [Fact]
    public void PngKeepsTheTopRowOnTopAndRoundTrips()
    {
        var png = PictureCodec.EncodePng(TwoRows());
        using var decoded = SKBitmap.Decode(png);
        Assert.Equal(new SKColor(Blue.R, Blue.G, Blue.B), decoded.GetPixel(0, 0)); // files hold the top row first
        Assert.Equal(new SKColor(Red.R, Red.G, Red.B), decoded.GetPixel(0, 1));

        var back = PictureCodec.Decode(png)!;
        // The whole pixel arrays are compared, so decoding has to undo the flip and PNG must lose
        // nothing.
        Assert.Equal(TwoRows().Pixels, back.Pixels);
    }

    [Fact]
    public void JpegKeepsRowOrderWithinLossyTolerance()
    {
        var p = new Picture(32, 32);
        for (int y = 0; y < 32; y++) for (int x = 0; x < 32; x++) p.SetPixel(x, y, y < 16 ? Red : Blue);
        var back = PictureCodec.Decode(PictureCodec.EncodeJpeg(p, 95))!;
        // Rows 2 and 29 lie well inside the 16-row halves, away from colours mixed at the border;
        // 150 leaves room below the red 200 and the blue 210.
        Assert.True(back.GetPixel(5, 2).R > 150 && back.GetPixel(5, 29).B > 150);
    }

    [Theory]
    [InlineData(new byte[0])]
    [InlineData(new byte[] { 0x89, 0x50, 0x4E, 0x47, 1, 2, 3 })]
    [InlineData(new byte[] { (byte)'h', (byte)'e', (byte)'l', (byte)'l', (byte)'o' })]
    public void DataThatIsNoPictureDecodesToNull(byte[] data) => Assert.Null(PictureCodec.Decode(data));

    [Fact]
    public void ResampleKeepsRowOrder()
    {
        var small = PictureResampler.Resample(TwoRows(), 2, 8);
        Assert.Equal(Red, small.GetPixel(0, 0));
        Assert.Equal(Blue, small.GetPixel(1, 7));
    }

    /// <summary>
    /// Ties go to the even neighbour: 1.5 and 2.5 both give 2, and 0.5 gives 0.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0)]
    [InlineData(1.5f, 2)]
    [InlineData(2.5f, 2)]
    [InlineData(511.5f, 512)]
    [InlineData(2.4f, 2)]
    public void FloatSizesRoundHalfToEven(float size, int pixels)
    {
        Assert.Equal(pixels, PictureResampler.ToPixels(size));
        Assert.Equal(pixels, MathUtil.RoundToInt(size));
    }
}
