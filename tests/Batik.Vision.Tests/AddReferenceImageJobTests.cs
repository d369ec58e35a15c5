/*
 * Checks how a reference image library takes in pictures: which ones a job accepts, what state it
 * ends in and what the library then holds. Most tests schedule through RunJob, which blocks until
 * the job completes, and then read the job's state and the library's count. The quality test calls
 * the validator directly, without a library or a job.
 */
using Batik.Engine.Imaging;
using Batik.Vision.Tests.Fixtures;
using Batik.Vision.Tracking;

namespace Batik.Vision.Tests;

public class AddReferenceImageJobTests
{
    /// <summary>
    /// Waits up to 30 seconds, so a job that hangs fails the test instead of stalling the run. A
    /// refused picture does not throw here; the caller checks the state.
    /// </summary>
    private static AddReferenceImageJob RunJob(ReferenceImageLibrary library, Picture picture, string name = "motif", double width = 0.1)
    {
        var job = library.ScheduleAddImageJob(picture, name, width);
        Assert.True(job.Completion.Wait(TimeSpan.FromSeconds(30)));
        return job;
    }

    [Theory]
    [InlineData("plain")]
    [InlineData("low-contrast")]
    public void APictureWithoutDetailOrContrastIsAnInvalidImage(string picture)
    {
        using var library = ImageTracker.CreateRuntimeLibrary();
        var job = RunJob(library, TrackerFixture.ByName(picture));
        Assert.Equal(AddReferenceImageJobState.InvalidImage, job.State);
        Assert.Equal(0, library.Count);
        // A refused picture still carries its quality report, so the score can be read after the
        // failure.
        Assert.False(job.Quality!.IsTrackable);
        Assert.InRange(job.Quality.Score, 0, 30);
    }

    [Fact]
    public void ABatikMotifIsAddedWithAHighScoreAndItsPhysicalSize()
    {
        using var library = ImageTracker.CreateRuntimeLibrary();
        Assert.Equal(0, library.Count);
        var wide = TrackerFixture.Chosen;
        var job = RunJob(library, wide, "4b8a", 0.1);
        Assert.Equal(AddReferenceImageJobState.Success, job.State);
        Assert.Equal(1, library.Count);
        var image = library[0];
        Assert.Equal("4b8a", image.Name);
        Assert.Equal(0.1, image.PhysicalWidth, 6);
        Assert.Equal(0.1, image.PhysicalHeight, 6);
        Assert.InRange(image.Quality.Score, 70, 100);
    }

    [Fact]
    public void QualityRanksAMotifAboveAWeakPictureAndADetailInOneCornerIsRefused()
    {
        var motif = ReferenceImageValidator.EvaluateQuality(TrackerFixture.Parang);
        var weak = ReferenceImageValidator.EvaluateQuality(TrackerFixture.LowContrast);
        Assert.True(motif.Score > weak.Score + 50, $"{motif.Score} vs {weak.Score}");

        // A plain cloth with a motif in one corner has detail, but only in one cell of the grid.
        var corner = BatikPictureGenerator.PlainCloth(1, 600);
        var motifPixels = BatikPictureGenerator.Motif(BatikStyle.Ceplok, 3, 180);
        // Copies row by row at 4 bytes a pixel because the row lengths differ: row 1 goes from
        // byte 720 of the motif to byte 2400 of the cloth. The patch covers 180 of 600 pixels on
        // each side, 9% of the area.
        for (int y = 0; y < 180; y++)
            Array.Copy(motifPixels.Pixels, y * 180 * 4, corner.Pixels, (y * 600) * 4, 180 * 4);
        var report = ReferenceImageValidator.EvaluateQuality(corner);
        Assert.False(report.IsTrackable);
        Assert.InRange(report.CoveredCells, 0, ReferenceImageValidator.MinCoveredCells - 1);
    }

    /// <summary>
    /// NaN needs its own case because every ordered comparison with it is false, so a check such as
    /// width &lt;= 0 alone would let it through.
    /// </summary>
    [Theory]
    [InlineData("", 0.1)]
    [InlineData("motif", 0)]
    [InlineData("motif", double.NaN)]
    public void AJobWithoutANameOrAWidthFails(string name, double width)
    {
        using var library = ImageTracker.CreateRuntimeLibrary();
        var job = RunJob(library, TrackerFixture.Chosen, name, width);
        Assert.Equal(AddReferenceImageJobState.ErrorUnknown, job.State);
        Assert.Equal(0, library.Count);
    }

    [Fact]
    public void ThePictureIsCopiedWhenScheduledAndASecondImageOfTheSameNameReplacesTheFirst()
    {
        using var library = ImageTracker.CreateRuntimeLibrary();
        var picture = TrackerFixture.Chosen.Clone();
        var job = library.ScheduleAddImageJob(picture, "motif", 0.1);
        picture.Fill(Color32.White); // the caller reuses its picture at once
        // Success after the overwrite shows that the job worked on its own copy, since a blank
        // picture has no detail to track.
        Assert.True(job.Completion.Wait(TimeSpan.FromSeconds(30)));
        Assert.Equal(AddReferenceImageJobState.Success, job.State);

        var second = RunJob(library, TrackerFixture.Parang, "motif", 0.2);
        Assert.Equal(AddReferenceImageJobState.Success, second.State);
        Assert.Equal(1, library.Count);
        Assert.Equal(0.2, library[0].PhysicalWidth, 6);
    }
}
