/*
 * Checks the squaring arithmetic and pixel work directly, without a panel or host: output size,
 * perspective warp and quarter turn. Corners are given in picture units with y up, in the order
 * top left, top right, bottom right, bottom left. Checker and Photograph make a patterned cloth
 * and a tilted picture of it, so a warp can be judged against the known cloth; the panel tests use
 * them too.
 */
using System.Numerics;
using Batik.App.Customization.Squaring;
using Batik.Engine.Imaging;
using Batik.Vision.Imaging;
using OpenCvSharp;

namespace Batik.App.Tests.Customization.Squaring;

public class SquaringWarpTests
{
    /// <summary>
    /// Insets each corner by m on both axes, so each edge keeps 1 - 2m of the picture: m = 0.25
    /// leaves half of it.
    /// </summary>
    private static Vector2[] Inset(float m) => new[] { new Vector2(m, 1 - m), new Vector2(1 - m, 1 - m), new Vector2(1 - m, m), new Vector2(m, m) };

    /// <summary>
    /// The last two rows belong together: rounding half up would give 613 and 614, cutting off 612
    /// and 613, and only half to even gives 612 and 614. In the capped row 4096 / 6000 scales both
    /// sides, so 3000 becomes 2048.
    /// </summary>
    [Theory]
    [InlineData(1000, 800, 0.015f, 4096, 970, 776)]     // the handles' starting place, 1.5% inside each corner
    [InlineData(6000, 3000, 0f, 4096, 4096, 2048)]      // capped at the texture limit, aspect kept
    [InlineData(1225, 100, 0.25f, 4096, 612, 50)]       // 612.5 rounds to even
    [InlineData(1227, 100, 0.25f, 4096, 614, 50)]       // 613.5 rounds to even
    public void TheOutputSizeIsTheLongerEdgesRoundedHalfToEven(int w, int h, float inset, int limit, int ow, int oh)
        => Assert.Equal((ow, oh), SquaringWarp.GetSelectionOutputSize(w, h, Inset(inset), limit));

    [Fact]
    public void ALongerTopEdgeGivesTheWidth()
    {
        // The top edge spans 0.6 of 1000 pixels and the bottom one 0.5, so the width is 600 and
        // not 500 or their mean.
        var corners = new[] { new Vector2(0.1f, 0.9f), new Vector2(0.7f, 0.9f), new Vector2(0.6f, 0.1f), new Vector2(0.1f, 0.1f) };
        Assert.Equal(600, SquaringWarp.GetSelectionOutputSize(1000, 500, corners, 4096).Width);
    }

    [Fact]
    public void WarpingTheCornersOfAPhotographedClothGivesTheClothBack()
    {
        var cloth = Checker(200, 150);
        var photoCorners = new[] { new Point2f(120, 60), new Point2f(500, 90), new Point2f(470, 400), new Point2f(90, 380) };
        var photo = Photograph(cloth, photoCorners, 640, 480);
        // Corners in picture units, y up from the bottom, as the handles give them.
        var corners = photoCorners.Select(p => new Vector2(p.X / 639f, 1 - p.Y / 479f)).ToArray();

        // The corners are exact here, so what difference remains comes from resampling twice, once
        // in the photograph and once in the warp.
        var squared = SquaringWarp.Warp(photo, corners, 4096);

        using var expected = PictureMat.ToRgbaMat(PictureResampler.Resample(cloth, squared.Width, squared.Height));
        using var actual = PictureMat.ToRgbaMat(squared);
        using var diff = new Mat();
        Cv2.Absdiff(expected, actual, diff);
        Assert.True(Cv2.Mean(diff).Val0 < 20, $"mean difference {Cv2.Mean(diff).Val0}");
    }

    [Fact]
    public void AQuarterTurnClockwiseMovesTheTopLeftToTheTopRight()
    {
        var p = Picture.Filled(4, 2, Color32.Black);
        p.SetPixel(0, 1, Color32.White); // top-left (rows run bottom-up)
        var turned = SquaringWarp.RotateClockwise(p);
        Assert.Equal((2, 4), (turned.Width, turned.Height));
        // Clockwise, the old top left becomes the top right: column 1 of 2 and, counting from the
        // bottom, row 3 of 4.
        Assert.Equal(Color32.White, turned.GetPixel(1, 3));
    }

    /// <summary>
    /// Tiles are 25 pixels wide, starting red at (0, 0). Sizes that are not multiples of 25 end in
    /// a cut tile, which makes a flipped or shifted result easier to tell apart.
    /// </summary>
    internal static Picture Checker(int w, int h)
    {
        var p = new Picture(w, h);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
                p.SetPixel(x, y, ((x / 25) + (y / 25)) % 2 == 0 ? new Color32(200, 40, 40, 255) : new Color32(240, 230, 200, 255));
        return p;
    }

    /// <summary>The cloth seen at an angle: its corners land on the given frame points over a dark table.</summary>
    internal static Picture Photograph(Picture cloth, Point2f[] frameCorners, int width, int height)
    {
        using var src = PictureMat.ToRgbaMat(cloth);
        // The cloth's corners are listed in the same order as frameCorners; another order would
        // twist or mirror the cloth. The last pixel index is used, so the outermost pixels land on
        // the given points.
        using var h = Cv2.GetPerspectiveTransform(new[] { new Point2f(0, 0), new Point2f(cloth.Width - 1, 0), new Point2f(cloth.Width - 1, cloth.Height - 1), new Point2f(0, cloth.Height - 1) }, frameCorners);
        using var dst = new Mat(height, width, MatType.CV_8UC4, new Scalar(60, 45, 35, 255));
        // The transparent border mode leaves pixels outside the cloth untouched, so the table
        // colour filled in above stays visible around it.
        Cv2.WarpPerspective(src, dst, h, new OpenCvSharp.Size(width, height), InterpolationFlags.Linear, BorderTypes.Transparent);
        return PictureMat.ToPicture(dst, sourceIsBgr: false);
    }
}
