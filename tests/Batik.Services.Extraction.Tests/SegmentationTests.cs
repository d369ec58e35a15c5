/*
 * Uploads generated photos, taps the known point of each motif and compares the opaque part of the
 * returned cut-out with the motif's mask. The host comes from `ImagingFixture`, the pictures and
 * the overlap measure from `MotifPhoto`. Selections and the click count belong to the session, so
 * tests that judge one motif at a time reset between taps. xUnit builds a new instance for each
 * test case, so each runs against its own host.
 */
using System.Net;
using OpenCvSharp;

namespace Batik.Services.Extraction.Tests;

/// <summary>Taps on generated cloth photos in both modes, measured against each motif's exact mask.</summary>
public sealed class SegmentationTests : IAsyncLifetime
{
    /// <summary>
    /// Least accepted intersection over union. A cut-out that holds the whole motif plus a quarter
    /// of its area in cloth scores 1 / 1.25 = 0.8 and just passes; so does one that covers exactly
    /// 80% of the motif and nothing else.
    /// </summary>
    private const double MinIoU = 0.8;
    /// <summary>
    /// Set by `InitializeAsync`, which xUnit awaits before the test body runs.
    /// </summary>
    private ImagingFixture _f = null!;

    public async Task InitializeAsync() => _f = await ImagingFixture.StartAsync();

    public async Task DisposeAsync() => await _f.DisposeAsync();

    /// <summary>
    /// Each row pairs the mode sent with the segmenter name expected in the answer's X-Segmenter
    /// header; the mode "sam2" must be answered by "grabcut" here.
    /// </summary>
    [Theory]
    [InlineData("opencv", "opencv-contour")]
    [InlineData("sam2", "grabcut")]
    public async Task EachTappedMotifIsCutOutAndTheClothAroundItIsNot(string mode, string segmenter)
    {
        // The photos are generated lazily, so one is disposed before the next is drawn.
        foreach (var photo in MotifPhoto.Fixtures(640, 480))
        using (photo)
        {
            string session = await _f.NewSession(photo.Png());
            foreach (var (motif, index) in photo.Motifs.Select((m, i) => (m, i)))
            {
                var reply = await _f.Tap(session, mode, motif.Tap.X, motif.Tap.Y);
                Assert.True(reply.Status == HttpStatusCode.OK, reply.Text);
                Assert.Equal(segmenter, reply.Segmenter);
                Assert.Equal(1, reply.Json.GetProperty("click_count").GetInt32());
                using var region = reply.CutoutRegion();
                double iou = MotifPhoto.IoU(region, motif.Mask);
                Assert.True(iou >= MinIoU, $"{photo.Name} motif {index} in {mode}: IoU {iou:F3}");
                // Without this reset the next answer would hold this motif too, and both the click
                // count of 1 and the overlap would fail.
                Assert.Equal(HttpStatusCode.OK, (await _f.Reset(session)).Status);
            }
        }
    }

    /// <summary>
    /// A cloth far from the camera squares up to a small picture, its motifs outlines a few blended pixels wide:
    /// a tap on one must still give that flower, not a dot around the tapped pixel nor its neighbours.
    /// </summary>
    [Theory]
    [InlineData(273, 266)]
    [InlineData(400, 300)]
    public async Task AnOutlinedMotifOnASmallPictureIsCutOutWhole(int width, int height)
    {
        // The ring's thickness follows from the shorter side: at 273 x 266 the unit is 266 / 18 =
        // 14.8 and the ring 3 pixels wide, at 400 x 300 it is 4.
        using var photo = MotifPhoto.OutlinedKawung(width, height);
        string session = await _f.NewSession(photo.Png());
        foreach (var (motif, index) in photo.Motifs.Select((m, i) => (m, i)))
        {
            // On the ring at a petal's tip, and in that petal's eye (cloth colour, enclosed by the ring).
            var m = Cv2.Moments(motif.Mask, binaryImage: true);
            // With `binaryImage` every non-zero pixel weighs 1, so M00 is the mask's area and the
            // quotients are its mean x and y. The four petals lie evenly around the flower's
            // middle, so this lands there.
            var centre = new Point2d(m.M10 / m.M00, m.M01 / m.M00);
            // `OutlinedFlower` puts a petal's centre 0.9 units from the flower's and its tip 0.95
            // further, at 1.85. Scaling the way to the tip by 0.9 / 1.85 therefore ends in the
            // petal's middle: with a unit of 14.8, about 13 pixels out instead of 27. Change this
            // ratio together with the drawing.
            var eye = centre + (new Point2d(motif.Tap.X, motif.Tap.Y) - centre) * (0.9 / 1.85);
            foreach (var (tap, where) in new[] { (motif.Tap, "ring"), (new Point((int)eye.X, (int)eye.Y), "eye") })
            {
                var reply = await _f.Tap(session, "sam2", tap.X, tap.Y);
                using var region = reply.CutoutRegion();
                double iou = MotifPhoto.IoU(region, motif.Mask);
                Assert.True(iou >= MinIoU, $"flower {index} at {width}x{height}, tap on the {where}: IoU {iou:F3}");
                // Gives the second tap and the next flower an empty selection to start from.
                await _f.Reset(session);
            }
        }
    }

    [Theory]
    [InlineData("opencv")]
    [InlineData("sam2")]
    public async Task SelectionsAccumulateUntilReset(string mode)
    {
        using var photo = MotifPhoto.Fixtures(640, 480).First();
        string session = await _f.NewSession(photo.Png());
        using var union = new Mat();
        // Copied first, because the next step writes into `union` and must not alter the photo's
        // own mask.
        photo.Motifs[0].Mask.CopyTo(union);
        Cv2.BitwiseOr(union, photo.Motifs[1].Mask, union);

        await _f.Tap(session, mode, photo.Motifs[0].Tap.X, photo.Motifs[0].Tap.Y);
        var second = await _f.Tap(session, mode, photo.Motifs[1].Tap.X, photo.Motifs[1].Tap.Y);
        Assert.Equal(2, second.Json.GetProperty("click_count").GetInt32());
        // Either motif alone covers too little of the union to reach the threshold, so an answer
        // that dropped the first tap fails.
        using (var region = second.CutoutRegion())
            Assert.True(MotifPhoto.IoU(region, union) >= MinIoU, "the answer holds both tapped motifs");

        Assert.Equal(HttpStatusCode.OK, (await _f.Reset(session)).Status);
        // A third motif, so anything left from the first two would show both in the count and as
        // extra area.
        var after = await _f.Tap(session, mode, photo.Motifs[2].Tap.X, photo.Motifs[2].Tap.Y);
        Assert.Equal(1, after.Json.GetProperty("click_count").GetInt32());
        using (var region = after.CutoutRegion())
            Assert.True(MotifPhoto.IoU(region, photo.Motifs[2].Mask) >= MinIoU, "a reset forgets the earlier selections");
    }

    [Fact]
    public async Task TheAnswerIsASeeThroughOverlayAndACleanCutoutOfThePicturesSize()
    {
        using var photo = MotifPhoto.Fixtures(640, 480).First();
        string session = await _f.NewSession(photo.Png());
        var reply = await _f.Tap(session, "opencv", photo.Motifs[1].Tap.X, photo.Motifs[1].Tap.Y);
        Assert.Equal((640, 480), (reply.Json.GetProperty("width").GetInt32(), reply.Json.GetProperty("height").GetInt32()));
        Assert.True(reply.Json.GetProperty("processing_ms").GetDouble() > 0);

        using var overlay = reply.Decode("mask_png_base64");
        Assert.Equal((4, 640, 480), (overlay.Channels(), overlay.Cols, overlay.Rows));
        // `At` takes the row first, hence Y before X.
        var inside = overlay.At<Vec4b>(photo.Motifs[1].Tap.Y, photo.Motifs[1].Tap.X);
        // Neither 0 nor 255: the overlay must be visible on the motif and still let the picture
        // through.
        Assert.InRange(inside.Item3, 1, 254);
        // The corner pixel is plain cloth, well away from the motifs.
        Assert.Equal(0, overlay.At<Vec4b>(5, 5).Item3);

        using var cutout = reply.Decode("cutout_png_base64");
        var picked = cutout.At<Vec4b>(photo.Motifs[1].Tap.Y, photo.Motifs[1].Tap.X);
        // PNG is lossless, so the cut-out can be held to the exact colour values of the generated
        // picture.
        var original = photo.Picture.At<Vec3b>(photo.Motifs[1].Tap.Y, photo.Motifs[1].Tap.X);
        Assert.Equal((original.Item0, original.Item1, original.Item2, (byte)255), (picked.Item0, picked.Item1, picked.Item2, picked.Item3));
        // Colour under transparency is zeroed, so nothing of the cloth leaks into a canvas that ignores alpha.
        using var transparent = new Mat();
        using var alpha = cutout.ExtractChannel(3);
        // Gives 255 where alpha is 0 and 0 elsewhere, a mask of the fully transparent pixels.
        Cv2.Compare(alpha, Scalar.All(0), transparent, CmpTypes.EQ);
        using var colours = new Mat();
        cutout.CopyTo(colours);
        using var grey = new Mat();
        Cv2.CvtColor(colours, grey, ColorConversionCodes.BGRA2GRAY);
        using var leaked = new Mat();
        // The conversion to grey ignores alpha, so whatever survives this mask is colour stored
        // under a transparent pixel.
        Cv2.BitwiseAnd(grey, transparent, leaked);
        Assert.Equal(0, Cv2.CountNonZero(leaked));
    }

    [Fact]
    public async Task TapsOnOneSessionAreHandledOneAfterAnother()
    {
        using var photo = MotifPhoto.Fixtures(640, 480).First();
        string session = await _f.NewSession(photo.Png());
        // `ToArray` starts all six requests before any is awaited. With three motifs and
        // alternating modes, each motif is tapped once in each mode.
        var taps = Enumerable.Range(0, 6).Select(i =>
        {
            var motif = photo.Motifs[i % photo.Motifs.Count];
            return _f.Tap(session, i % 2 == 0 ? "opencv" : "sam2", motif.Tap.X, motif.Tap.Y);
        }).ToArray();
        var replies = await Task.WhenAll(taps);
        Assert.All(replies, r => Assert.Equal(HttpStatusCode.OK, r.Status));
        // Sorted because the order of handling is not fixed. Two taps that updated the count at
        // the same time would give a repeated number, such as 1, 2, 3, 3, 4, 5, in place of 1 to
        // 6.
        Assert.Equal(Enumerable.Range(1, 6), replies.Select(r => r.Json.GetProperty("click_count").GetInt32()).Order());
    }
}
