/*
 * Pins the whole-pixel sizes for exports: a download is scaled up or down to the limit, while a
 * sketch is shrunk but not enlarged.
 */
using Batik.App.Customization.Export;

namespace Batik.App.Tests.Customization.Export;

public class ExportSizingTests
{
    /// <summary>
    /// 1000 x 3 is scaled by 1.024, so its short side of 3.072 becomes 3.
    /// </summary>
    [Theory]
    [InlineData(600, 300, 1024, 512)]
    [InlineData(300, 600, 512, 1024)]
    [InlineData(100, 100, 1024, 1024)]
    [InlineData(1000, 3, 1024, 3)]
    public void TheLongerSideOfADownloadIsTheExportSize(float w, float h, int ew, int eh)
        => Assert.Equal((ew, eh), ExportSizing.Download(w, h, 1024));

    [Theory]
    [InlineData(2000, 1000, 1024, 512)]
    [InlineData(1024, 1023, 1024, 1023)]
    [InlineData(640.5f, 480, 640, 480)]
    public void TheSketchKeepsItsSizeUnlessItsLongerSideExceedsTheLimit(float w, float h, int ew, int eh)
        => Assert.Equal((ew, eh), ExportSizing.Sketch(w, h, 1024));
}
