/*
 * Uses a one-row picture to check that EdgeBleed.Apply with two rings gives the single opaque
 * pixel's colour to neighbours up to two away at alpha 0, and leaves x = 0, three away, clear.
 */
using Batik.App.Customization.Canvas;
using Batik.Engine.Imaging;

namespace Batik.App.Tests.Customization.Canvas;

public class EdgeBleedTests
{
    [Fact]
    public void TransparentPixelsNearTheEdgeTakeTheCutOutsColourAndStayTransparent()
    {
        var p = new Picture(7, 1);
        p.SetPixel(3, 0, new Color32(200, 100, 50));
        EdgeBleed.Apply(p, rings: 2);
        Assert.Equal(new Color32(200, 100, 50, 0), p.GetPixel(1, 0));
        Assert.Equal(new Color32(200, 100, 50, 0), p.GetPixel(4, 0));
        Assert.Equal(Color32.Clear, p.GetPixel(0, 0));
        Assert.Equal(255, p.GetPixel(3, 0).A);
    }
}
