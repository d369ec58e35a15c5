/*
 * Tests the panels' calculations with hand-checked numbers and no running services: mapping a tap
 * to a pixel, choosing the backend address, key and timeout, limiting the size of the picture
 * sent, laying out library cards and trimming cut-outs. Mostly static helpers are called directly;
 * the reuse of a downscaled picture needs a real controller, because the controller holds the
 * copy.
 */
using System.Numerics;
using Batik.App.Customization;
using Batik.App.Customization.Extraction;
using Batik.App.Customization.Library;
using Batik.Engine.Imaging;
using Batik.Engine.Rendering;

namespace Batik.App.Tests.Customization;

/// <summary>The arithmetic of the two panels: tap pixels, the picture sent, the library grid and the trimmed cut-outs.</summary>
public sealed class ExtractionRulesTests
{
    /// <summary>
    /// Centred on zero with a 4:3 shape, like the 1280 x 960 picture mapped onto it, so both axes
    /// have the same scale.
    /// </summary>
    private static readonly Rect Shown = new(-205, -153.75f, 410, 307.5f);

    /// <summary>
    /// u and v are fractions from the bottom left. For v = 0.75 the row is (1 - 0.75) x 960 = 240,
    /// and v = 0 gives the last row, 959. At u = 1 the column would be 1280, one past the end, so
    /// that edge is outside.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f, true, 640, 480)]
    [InlineData(0.5f, 0.75f, true, 640, 240)]
    [InlineData(0f, 0f, true, 0, 959)]
    [InlineData(0.9999f, 0.0001f, true, 1279, 959)]
    [InlineData(1f, 0.5f, false, 0, 0)]
    [InlineData(0.5f, 1f, false, 0, 0)]
    [InlineData(-0.01f, 0.5f, false, 0, 0)]
    public void ATapMapsToThePixelCountedFromTheTopLeftAndTheRightAndTopEdgesAreOutside(float u, float v, bool inside, int x, int y)
    {
        var local = new Vector2(Shown.XMin + u * Shown.Width, Shown.YMin + v * Shown.Height);
        Assert.Equal(inside, TapPixel.TryMap(Shown, local, 1280, 960, out var pixel));
        if (inside) Assert.Equal((x, y), pixel);
    }

    /// <summary>
    /// The device's setting wins over the run's address. The third row shows that an editor value
    /// does not take part in the choice.
    /// </summary>
    [Theory]
    [InlineData("", "", "http://127.0.0.1:5080/imaging///", "http://127.0.0.1:5080/imaging/v1/sessions")]
    [InlineData("", "http://192.168.1.20:8000/", "http://127.0.0.1:5080/imaging", "http://192.168.1.20:8000/v1/sessions")]
    [InlineData("http://editor:8000", "", "http://127.0.0.1:5080/imaging", "http://127.0.0.1:5080/imaging/v1/sessions")]
    public void TheAddressIsTheDevicesSettingElseTheRunsImageBackendWithoutTrailingSlashes(string editor, string device, string run, string expected) =>
        Assert.Equal(expected, ImageBackendCalls.ApiUrl(editor, device, new Batik.App.Kernel.ServiceEndpoints { ImageBackend = run }, "/v1/sessions"));

    /// <summary>
    /// A setting of 5 is raised to 10, while 90 is kept.
    /// </summary>
    [Theory]
    [InlineData(5, 10)]
    [InlineData(90, 90)]
    public void RequestsWaitAtLeastTenSeconds(int setting, int timeout)
    {
        var request = Batik.Engine.Web.WebRequest.Get("http://127.0.0.1:1/");
        ImageBackendCalls.Configure(request, setting, "");
        Assert.Equal(timeout, request.TimeoutSeconds);
    }

    [Theory]
    [InlineData("", "", "")]
    [InlineData("", "kunci-operator", "kunci-operator")]
    [InlineData("kunci-adegan", "kunci-operator", "kunci-adegan")]
    public void TheKeyIsTheScenesElseTheRuns(string scene, string run, string expected) =>
        Assert.Equal(expected, ImageBackendCalls.ApiKey(scene, new Batik.App.Kernel.ServiceEndpoints { ImageBackendKey = run }));

    /// <summary>
    /// 4000 x 3000 is scaled by 0.32. For 2561 x 1 the short side would be about 0.5, but it stays
    /// at 1 so the picture never becomes empty.
    /// </summary>
    [Theory]
    [InlineData(4000, 3000, 1280, 960)]
    [InlineData(1280, 720, 1280, 720)]
    [InlineData(3000, 4000, 960, 1280)]
    [InlineData(2561, 1, 1280, 1)]
    public void ThePictureSentHasAtMost1280PixelsOnItsLongerSide(int w, int h, int sentW, int sentH) =>
        Assert.Equal((sentW, sentH), BackendPicture.SizeFor(w, h, 1280));

    [Fact]
    public void ALargePictureIsDownscaledOnceAndTheCopyReused()
    {
        using var t = new AppTestHost(_ => { });
        var controller = new Batik.Engine.Core.GameObject("Holder").AddComponent<ExtractProcessController>();
        var big = Picture.Filled(4000, 3000, Color32.White);
        var first = controller.EnsureBackendSizedTexture(big)!;
        Assert.Equal((1280, 960), (first.Width, first.Height));
        // The same instance proves the copy was kept rather than made again; a picture within the
        // limit is handed back itself.
        Assert.Same(first, controller.EnsureBackendSizedTexture(big));
        var small = Picture.Filled(1280, 720, Color32.White);
        Assert.Same(small, controller.EnsureBackendSizedTexture(small));
    }

    /// <summary>
    /// Padding is 3.5 percent of the width, rounded, and spacing 2.5 percent, neither below 24. At
    /// 1000 the two paddings of 35, one gap of 25 and a further 56 leave 849, or 424.5 per card. At
    /// 250 only 146 would remain, so the card is held at 220.
    /// </summary>
    [Theory]
    [InlineData(899, 1, 31, 24, 781)]
    [InlineData(900, 2, 32, 24, 378)]
    [InlineData(1000, 2, 35, 25, 424.5)]
    [InlineData(400, 1, 24, 24, 296)]
    [InlineData(250, 1, 24, 24, 220)]
    public void TheGridHasOneColumnBelow900AndItsGapsGrowWithTheWidth(float width, int columns, int padding, float spacing, float cardWidth)
    {
        var grid = SavedElementsGrid.For(width, 2)!.Value;
        Assert.Equal((columns, padding), (grid.Columns, grid.Padding));
        Assert.Equal(spacing, grid.Spacing, 3);
        Assert.Equal(cardWidth, grid.CellSize.X, 2);
        Assert.Equal(cardWidth * 1.08f, grid.CellSize.Y, 2);
        // A width of 1 leaves no room to lay out, and the answer is null instead of a grid.
        Assert.Null(SavedElementsGrid.For(1, 2));
    }

    /// <summary>
    /// The two pixels span columns 2 to 6 and rows 1 to 5, hence 5 x 5, and an alpha of 40 is
    /// enough to count. As fractions of 10 x 8 that is an offset of 0.2 and 0.125 and a size of 0.5
    /// and 0.625.
    /// </summary>
    [Fact]
    public void CutoutsAreTrimmedToTheirOpaquePixelsAndATransparentOneIsLeftAlone()
    {
        var picture = new Picture(10, 8);
        picture.SetPixel(2, 1, new Color32(200, 10, 10, 255));
        picture.SetPixel(6, 5, new Color32(10, 200, 10, 40));
        var trimmed = CutoutTrim.ToOpaqueBounds(picture);
        Assert.Equal((5, 5), (trimmed.Width, trimmed.Height));
        Assert.Equal(new Color32(200, 10, 10, 255), trimmed.GetPixel(0, 0));
        Assert.Equal(new Color32(10, 200, 10, 40), trimmed.GetPixel(4, 4));
        Assert.Equal(new Rect(0.2f, 0.125f, 0.5f, 0.625f), CutoutTrim.OpaqueUv(picture));

        var clear = new Picture(4, 4);
        Assert.Same(clear, CutoutTrim.ToOpaqueBounds(clear));
    }
}
