/*
 * Pins down how a reply from the similarity service is split into a score and an error, and how
 * wide the square capture has to look. A null error marks a usable score; for a rejected body only
 * the error counts.
 */
using Batik.App.ARDraw;

namespace Batik.App.Tests.ARDraw;

/// <summary>Which 200 answers of "/dists" count as a score.</summary>
public class SimilarityAnswerTests
{
    [Theory]
    [InlineData("""{"dists_score":0.4,"processing_time":0.01,"error":"","metric":"m"}""", 0.4f)]
    [InlineData("""{"dists_score":0,"error":null}""", 0f)]
    [InlineData("""{"dists_score":1}""", 1f)]
    public void AFiniteScoreFromZeroToOneIsAScore(string body, float expected)
    {
        var (score, error) = ImageSimilarityAPI.Parse(body);
        Assert.Null(error);
        Assert.Equal(expected, score, 5);
    }

    [Theory]
    [InlineData("""{"dists_score":1.3}""")]
    [InlineData("""{"dists_score":-0.1}""")]
    [InlineData("""{"processing_time":0.2}""")]
    [InlineData("""{"dists_score":0.7,"error":"model not loaded"}""")]
    [InlineData("""{"dists_score":"0.5"}""")]
    [InlineData("""[0.5]""")]
    [InlineData("""not json""")]
    [InlineData("""null""")]
    public void AnythingElseIsAnError(string body)
    {
        // The score half of the pair is dropped, since a caller has to look at the error first.
        // The body is the assertion message, so a failing case names itself.
        var (_, error) = ImageSimilarityAPI.Parse(body);
        Assert.False(string.IsNullOrEmpty(error), body);
    }

    /// <summary>
    /// For a 16:9 view the horizontal field is 2 · atan(tan 30° · 16/9) = 91.49 degrees, and the
    /// square takes that. At an aspect of 1 or less the vertical 60 degrees already covers the
    /// width.
    /// </summary>
    [Theory]
    [InlineData(60, 1.0, 60)]
    [InlineData(60, 16.0 / 9, 91.49)]
    [InlineData(60, 0.5, 60)]
    public void TheSquareCaptureSeesTheWholeWidthOfALandscapeView(float vertical, double aspect, double expected)
        => Assert.Equal(expected, CaptureView.SquareFieldOfView(vertical, (float)aspect), 1);
}
