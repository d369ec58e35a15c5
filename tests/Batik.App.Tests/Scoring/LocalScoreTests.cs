/*
 * Checks the score formulas on small generated pictures and on plain numbers, without a scene or a
 * host. The picture tests compare a picture with itself and with a flat grey. The table tests pin
 * the steps from a raw SSIM to a base score, then to a jittered final score, and the rounding of
 * the stored statistic.
 */
using Batik.App.Scoring;
using Batik.Engine.Imaging;

namespace Batik.App.Tests.Scoring;

/// <summary>The device's scores: the luminance score, SSIM and its mapping, the panel's stars, the statistic value.</summary>
public class LocalScoreTests
{
    private static Picture Grey(int w, int h, byte v) => Picture.Filled(w, h, new Color32(v, v, v, 255));

    /// <summary>
    /// Paints cells 4 pixels wide and 3 high, light where the two cell indices add up to an even
    /// number: pixel (5, 1) gives 1 + 0, so it is dark.
    /// </summary>
    private static Picture Stripes(int w, int h)
    {
        var p = new Picture(w, h);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
                p.SetPixel(x, y, (x / 4 + y / 3) % 2 == 0 ? new Color32(250, 240, 220, 255) : new Color32(30, 40, 70, 255));
        return p;
    }

    [Fact]
    public void LuminanceScoreIsOneForTheSamePictureAndZeroForWhiteAgainstBlack()
    {
        var stripes = Stripes(64, 48);
        Assert.Equal(1f, DistsInspiredScore.Compute(stripes, stripes), 5);
        Assert.Equal(0f, DistsInspiredScore.Compute(Grey(8, 8, 255), Grey(8, 8, 0)), 5);
        // Grey 0.5 against white: mean difference 0.5 in both terms, luminance term 0.5 too.
        Assert.Equal(0.5f, DistsInspiredScore.Compute(Grey(8, 8, 255), Grey(8, 8, 128)), 2);
        // Pictures of different sizes are refused with an exception, not cropped or scaled to fit.
        Assert.Throws<ArgumentException>(() => DistsInspiredScore.Compute(Grey(8, 8, 0), Grey(9, 8, 0)));
    }

    /// <summary>
    /// A threshold belongs to the star it lights: 20 already gives one star, 19.99 none.
    /// </summary>
    [Theory]
    [InlineData(19.99f, 0)]
    [InlineData(20f, 1)]
    [InlineData(34.9f, 1)]
    [InlineData(35f, 2)]
    [InlineData(64.99f, 3)]
    [InlineData(80f, 5)]
    [InlineData(100f, 5)]
    public void LocalPanelLightsAStarAtEachThreshold(float shown, int stars) => Assert.Equal(stars, LocalPanelStars.Count(shown));

    /// <summary>
    /// The tiny 10 by 10 picture still gets step 1, so the step does not fall to zero.
    /// </summary>
    [Theory]
    [InlineData(100, 100, 1)]
    [InlineData(200, 100, 2)]
    [InlineData(1000, 1000, 14)]
    [InlineData(10, 10, 1)]
    public void SamplingStepGrowsWithTheSquareRootOfThePictureSize(int w, int h, int step) => Assert.Equal(step, SsimScore.Step((long)w * h));

    /// <summary>
    /// Negative similarity ends at the floor of 50, and the slope changes on the way up: 0.1 to 0.2
    /// adds 5 points, 0.9 to 1.0 adds 4.
    /// </summary>
    [Theory]
    [InlineData(-0.3, 50)]
    [InlineData(0.1, 55)]
    [InlineData(0.2, 60)]
    [InlineData(0.35, 70)]
    [InlineData(0.9, 96)]
    [InlineData(1.0, 100)]
    public void SsimMapsToTheBaseScore(double ssim, double expected) => Assert.Equal(expected, SsimScore.BaseScore(ssim), 6);

    [Fact]
    public void SsimOfAPictureWithItselfIsOneAndOfUnrelatedPicturesLower()
    {
        var stripes = Stripes(40, 30);
        Assert.Equal(1.0, SsimScore.Raw(stripes, stripes)!.Value, 6);
        // A null result fails here too, because comparing null with a number is false.
        Assert.True(SsimScore.Raw(stripes, Grey(40, 30, 200)) < 0.2);
    }

    [Theory]
    [InlineData(1.0, 70, 75)]   // the top of the jitter
    [InlineData(0.0, 70, 65)]   // the bottom
    [InlineData(0.5, 70, 70)]
    [InlineData(1.0, 98, 100)]  // kept within 50..100
    [InlineData(0.0, 52, 50)]
    public void JitterSpansFiveEitherWayAndTheFinalScoreStaysInRange(double unit, double baseScore, double expected)
    {
        // The random source is replaced by a constant: 1.0 gives +5, 0.5 gives 0, 0.0 gives -5. So
        // 98 becomes 103 and is held at 100, and 52 becomes 47 and is raised to 50.
        var jitter = new ScoreJitter(true, ScoreJitter.DefaultRange, () => unit);
        Assert.Equal(expected, SsimScore.Final(baseScore, jitter.Next()), 6);
        Assert.Equal(0, ScoreJitter.None().Next());
    }

    [Theory]
    [InlineData(0.125f, 12)]  // 12.5 goes to the even 12
    [InlineData(0.135f, 14)]  // 13.5 goes to 14 (the float holds 13.500000357…)
    [InlineData(1f, 100)]
    [InlineData(0f, 0)]
    public void StatisticIsTheScoreTimesAHundredRoundedHalfToEven(float score, int value) => Assert.Equal(value, DrawingEvaluator.StatisticValue(score));
}
