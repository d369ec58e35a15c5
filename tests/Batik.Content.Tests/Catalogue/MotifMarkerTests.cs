/*
 * Measures with OpenCV how well the catalogue pictures work as ORB markers: enough keypoints,
 * spread over the cloth, found again in a simulated camera view and not confused with one another.
 * A match is measured by the number of homography inliers between the features of a view and those
 * of a marker, and the limits at the top decide what passes. Marker features come from MotifImages
 * and are shared between tests, while each test detects and disposes the features of its own
 * views. The last tests do the same with fixture pictures.
 */
using Batik.Content.Tests.Support;
using OpenCvSharp;
using Xunit.Abstractions;

namespace Batik.Content.Tests.Catalogue;

/// <summary>
/// The catalogue pictures are the image-tracking markers. A picture that is a bare repeated tile, has an empty
/// region, or resembles another motif makes the AR scan fail or recognise the wrong cloth.
/// </summary>
public sealed class MotifMarkerTests(ITestOutputHelper output)
{
    private const int MinKeyPoints = 500;
    /// <summary>
    /// Needed beside the total: nine cells of 15 make only 135 keypoints, and 500 crowded into one
    /// corner would pass the total alone.
    /// </summary>
    private const int MinPerCell = 15;
    private const int MinSelfInliers = 40;
    /// <summary>
    /// Also the limit for the plain cloth, which must match no motif better than a wrong motif may.
    /// </summary>
    private const int MaxCrossInliers = 12;

    /// <summary>
    /// One case per picture, so a failure names the motif.
    /// </summary>
    public static TheoryData<string> Slugs() => new(MotifImages.Slugs);

    [Theory]
    [MemberData(nameof(Slugs))]
    public void PictureHasManyFeaturesSpreadOverTheWholeCloth(string slug)
    {
        using var grey = MotifImages.LoadGrey(slug);
        Assert.Equal(1024, grey.Width);
        Assert.Equal(1024, grey.Height);
        // The limit is 1500 KiB (1500 × 1024 bytes).
        Assert.True(new FileInfo(MotifImages.PathOf(slug)).Length < 1_536_000, "picture file too large for the catalogue");

        // Shared with the other tests, so it is not disposed here, unlike the grey picture.
        var features = MotifImages.Features[slug];
        int[] cells = OrbProbe.GridCounts(features.KeyPoints, grey.Width, grey.Height);
        output.WriteLine($"{slug}: keypoints={features.KeyPoints.Length} cells=[{string.Join(",", cells)}]");
        Assert.True(features.KeyPoints.Length >= MinKeyPoints, $"only {features.KeyPoints.Length} ORB keypoints");
        Assert.All(cells, c => Assert.True(c >= MinPerCell, $"a 3x3 cell has only {c} keypoints: [{string.Join(",", cells)}]"));
    }

    [Theory]
    [MemberData(nameof(Slugs))]
    public void PictureIsFoundInATiltedBlurredNoisyCameraView(string slug)
    {
        using var grey = MotifImages.LoadGrey(slug);
        // A seed taken from the slug's length is the same in each run; a string's hash code would
        // change from process to process.
        using var view = OrbProbe.CameraView(grey, seed: slug.Length);
        using var viewFeatures = OrbProbe.Detect(view);
        int inliers = OrbProbe.HomographyInliers(viewFeatures, MotifImages.Features[slug]);
        output.WriteLine($"{slug}: self inliers={inliers}");
        Assert.True(inliers >= MinSelfInliers, $"only {inliers} inliers against its own camera view");
    }

    /// <summary>Near: the cloth fills most of the frame, markers described at full size. Far: the cloth spans
    /// under half the frame and markers are described at half size, as a tracker does for distant targets.</summary>
    [Theory]
    [InlineData(0.75, 1024)]
    [InlineData(0.45, 512)]
    public void NoMotifIsMistakenForAnotherWithAWideMargin(double viewScale, int markerSide)
    {
        var slugs = MotifImages.Slugs;
        // 1024 is the pictures' own side, so the shared full-size features serve; the other row
        // has them described at the smaller size.
        var markers = markerSide == 1024 ? MotifImages.Features : MotifImages.FeaturesAt(markerSide);
        // The views do not depend on each other, so they are built in parallel. The pictures are
        // disposed inside the lambda, but the features outlive it and are released by hand after
        // the comparison.
        var views = slugs.AsParallel().ToDictionary(s => s, s =>
        {
            using var grey = MotifImages.LoadGrey(s);
            using var view = OrbProbe.CameraView(grey, seed: s.Length, viewScale);
            return OrbProbe.Detect(view);
        });

        // Starting from 0 with a strict comparison leaves worstPair empty when no wrong pair has a
        // single inlier; the block that locates the inliers is then skipped.
        int worstCross = 0;
        string worstPair = "";
        int weakestSelf = int.MaxValue;
        foreach (var seen in slugs)
        {
            int self = OrbProbe.HomographyInliers(views[seen], markers[seen]);
            output.WriteLine($"{seen}: self {self}");
            weakestSelf = Math.Min(weakestSelf, self);
            foreach (var marker in slugs.Where(m => m != seen))
            {
                int cross = OrbProbe.HomographyInliers(views[seen], markers[marker]);
                if (cross > worstCross) (worstCross, worstPair) = (cross, seen + " seen as " + marker);
            }
        }
        if (worstPair.Length > 0)
        {
            // Takes apart the text built in the loop, so the separator must be the same in both
            // places: first the motif in view, then the marker it was taken for.
            var pair = worstPair.Split(" seen as ");
            var where = OrbProbe.HomographyInlierPoints(views[pair[0]], markers[pair[1]]);
            output.WriteLine("worst cross inliers at: " + string.Join(" ", where.Select(p => $"({p.X:F0},{p.Y:F0})")));
        }
        // Logging and disposal come before the limits are asserted, so a failing run still shows
        // its figures and frees the views.
        output.WriteLine($"weakest self match={weakestSelf} inliers, worst cross match={worstCross} ({worstPair})");
        foreach (var f in views.Values) f.Dispose();
        Assert.True(weakestSelf >= MinSelfInliers, $"weakest motif found with only {weakestSelf} inliers");
        Assert.True(worstCross <= MaxCrossInliers, $"{worstPair}: {worstCross} inliers");
        // Stricter than the fixed limits once the worst cross match exceeds 8: with 12 cross
        // inliers the weakest motif needs 60, not 40. Math.Max keeps the factor meaningful when
        // there are none.
        Assert.True(weakestSelf >= 5 * Math.Max(worstCross, 1), $"margin too thin: self {weakestSelf} vs cross {worstCross}");
    }

    [Theory]
    [InlineData("plain_cloth.png", 1024)]
    [InlineData("low_contrast.png", 512)]
    public void FixturesAreTooFlatToServeAsMarkers(string file, int size)
    {
        // Fixtures for the marker loader's rejection path: far less contrast than any catalogue picture.
        using var fixture = Cv2.ImRead(Path.Combine(ContentPaths.Catalogue, "fixtures", file), ImreadModes.Grayscale);
        Assert.Equal(size, fixture.Width);
        Assert.Equal(size, fixture.Height);
        Cv2.MeanStdDev(fixture, out _, out var fixtureSpread);
        foreach (var slug in MotifImages.Slugs)
        {
            using var grey = MotifImages.LoadGrey(slug);
            Cv2.MeanStdDev(grey, out _, out var motifSpread);
            // The standard deviation of the grey levels stands for contrast, and Val0 is the only
            // channel of a grey picture. A fixture with a spread of 10 passes only if each motif's
            // spread is above 40.
            Assert.True(fixtureSpread.Val0 * 4 < motifSpread.Val0, $"{file} spread {fixtureSpread.Val0:F1} vs {slug} {motifSpread.Val0:F1}");
        }
    }

    [Fact]
    public void CameraPhotoFixtureShowsItsMotifAtTheRecordedCorners()
    {
        string dir = Path.Combine(ContentPaths.Catalogue, "fixtures");
        using var truth = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(dir, "kawung_camera_view.json")));
        string slug = truth.RootElement.GetProperty("motif").GetString()!;
        var expected = truth.RootElement.GetProperty("corners").EnumerateArray()
            .Select(c => new Point2d(c[0].GetDouble(), c[1].GetDouble())).ToArray();

        using var photo = Cv2.ImRead(Path.Combine(dir, "kawung_camera_view.jpg"), ImreadModes.Grayscale);
        Assert.Equal(truth.RootElement.GetProperty("width").GetInt32(), photo.Width);
        // The cloth spans about 450 px of the photo, so the markers are described at a similar size.
        const int markerSide = 512;
        var markers = MotifImages.FeaturesAt(markerSide);
        using var photoFeatures = OrbProbe.Detect(photo);
        // This homography leads from the photo to the marker, so it has to be inverted below
        // before marker corners can be placed in the photo.
        using var toMarker = OrbProbe.FindHomography(photoFeatures, markers[slug], out var inliers);
        int cross = MotifImages.Slugs.Where(s => s != slug).Max(o => OrbProbe.HomographyInliers(photoFeatures, markers[o]));
        output.WriteLine($"camera photo: {inliers.Count} inliers against {slug}, at most {cross} against another motif");
        Assert.True(inliers.Count >= MinSelfInliers, $"only {inliers.Count} inliers");
        Assert.True(cross <= MaxCrossInliers, $"{cross} inliers against another motif");

        using var toPhoto = toMarker.Inv().ToMat();
        // Clockwise from the top left; the recorded corners must be in the same order, since they
        // are compared by index. The coordinates use the marker side at which the features were
        // described.
        var markerCorners = new[] { new Point2d(0, 0), new Point2d(markerSide, 0), new Point2d(markerSide, markerSide), new Point2d(0, markerSide) };
        var found = Cv2.PerspectiveTransform(markerCorners, toPhoto);
        // The tolerance is a straight-line distance of under 8 photo pixels for each corner.
        for (int i = 0; i < 4; i++)
            Assert.True(found[i].DistanceTo(expected[i]) < 8, $"corner {i}: found {found[i]}, recorded {expected[i]}");
    }

    [Fact]
    public void PlainClothMatchesNoMotif()
    {
        using var cloth = Cv2.ImRead(Path.Combine(ContentPaths.Catalogue, "fixtures", "plain_cloth.png"), ImreadModes.Grayscale);
        Assert.Equal(1024, cloth.Width);
        using var clothFeatures = OrbProbe.Detect(cloth);
        foreach (var slug in MotifImages.Slugs)
        {
            // Even a featureless cloth may give a few chance inliers, so the test allows up to the
            // cross-match limit instead of asking for zero.
            int inliers = OrbProbe.HomographyInliers(clothFeatures, MotifImages.Features[slug]);
            Assert.True(inliers <= MaxCrossInliers, $"plain cloth matched {slug} with {inliers} inliers");
        }
    }
}
