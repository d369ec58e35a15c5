/*
 * Runs the SSIM component in a test host with a constant in place of the random jitter. With the
 * user picture unset it must return null and leave a message; with the same picture on both sides
 * it must return the jittered score and an empty message.
 */
using Batik.App.Scoring;
using Batik.Engine.Core;
using Batik.Engine.Imaging;

namespace Batik.App.Tests.Scoring;

public class SsimCalculatorTests
{
    [Fact]
    public void AMissingPictureIsAFailureNotARandomScore()
    {
        using var host = new AppTestHost();
        var ssim = GameObject.Create("SSIM").AddComponent<SSIMCalculator>();
        ssim.jitter = new ScoreJitter(true, ScoreJitter.DefaultRange, () => 1.0);
        var gradient = new Picture(20, 20);
        for (int x = 0; x < 20; x++) for (int y = 0; y < 20; y++) gradient.SetPixel(x, y, new Color32((byte)(x * 12), (byte)(y * 12), 90, 255));
        ssim.referenceTexture = gradient;

        Assert.Null(ssim.CalculateSSIM());
        Assert.Contains("Texture null", ssim.LastError);

        ssim.userTexture = gradient;
        Assert.Equal(100f, ssim.CalculateSSIM());   // SSIM 1 → base 100, +5 kept at 100
        ssim.jitter = new ScoreJitter(true, ScoreJitter.DefaultRange, () => 0.0);
        // Base 100 with the lowest jitter, -5, gives 95.
        Assert.Equal(95f, ssim.CalculateSSIM());
        Assert.Equal("", ssim.LastError);
    }
}
