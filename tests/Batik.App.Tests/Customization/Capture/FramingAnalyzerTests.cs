/*
 * Checks how a camera frame is turned upright, scaled down, searched for a cloth outline and
 * judged. The quad tests hand corners and area straight to EvaluateQuad, so each limit is tried
 * without any image search. The picture tests draw or render a cloth and go through Analyze, which
 * covers finding and judging together. Corners are in frame units from 0 to 1 with y pointing
 * down, and all tests share one set of default limits.
 */
using System.Numerics;
using Batik.App.Customization.Capture;
using Batik.Engine.Imaging;

namespace Batik.App.Tests.Customization.Capture;

public class FramingAnalyzerTests
{
    private static readonly FramingLimits Limits = new();

    /// <summary>
    /// 1920 x 1080 is scaled by 480 / 1920 = 0.25 to 480 x 270, while 320 x 200 is already below
    /// 480 and stays as it is.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 480, 270)]
    [InlineData(640, 480, 480, 360)]
    [InlineData(320, 200, 320, 200)]
    public void TheAnalysisCopyHasItsLongerSideAtMostTheMaximumAndIsNeverEnlarged(int w, int h, int aw, int ah)
        => Assert.Equal((aw, ah), FramingAnalyzer.AnalysisSize(w, h, 480));

    /// <summary>
    /// Area is passed apart from the corners and need not match them: the 0.3 to 0.7 square spans
    /// 0.16 but is given 0.19. In the trapezoid the top edge is 0.3 and the bottom 0.5, a ratio of
    /// 0.6. The sheared quad has equal opposite sides, so only its corner angles, about 22 degrees
    /// off square, can give it away.
    /// </summary>
    public static TheoryData<string, Vector2[], float, AlignmentIssue> Quads => new()
    {
        { "square on and centred", Rect(0.25f, 0.25f, 0.75f, 0.75f), 0.25f, AlignmentIssue.None },
        { "19% of the frame", Rect(0.3f, 0.3f, 0.7f, 0.7f), 0.19f, AlignmentIssue.TooSmall },
        { "90% of the frame", Rect(0.02f, 0.02f, 0.98f, 0.98f), 0.90f, AlignmentIssue.TooClose },
        { "centre at x = 0.67", Rect(0.42f, 0.25f, 0.92f, 0.75f), 0.25f, AlignmentIssue.OffCenter },
        { "top edge 60% of the bottom", new[] { new Vector2(0.35f, 0.25f), new Vector2(0.65f, 0.25f), new Vector2(0.75f, 0.75f), new Vector2(0.25f, 0.75f) }, 0.2f, AlignmentIssue.Perspective },
        { "sheared corners", new[] { new Vector2(0.35f, 0.25f), new Vector2(0.85f, 0.25f), new Vector2(0.65f, 0.75f), new Vector2(0.15f, 0.75f) }, 0.25f, AlignmentIssue.Perspective },
    };

    [Theory]
    [MemberData(nameof(Quads))]
    public void AQuadIsJudgedInTheOrderOfTheChecks(string _, Vector2[] corners, float area, AlignmentIssue expected)
        => Assert.Equal(expected, FramingAnalyzer.EvaluateQuad(corners, area, 640, 640, Limits));

    // A square cloth in a wide frame can never cover the frame's share a frame-shaped one can: its size is judged
    // by what its shape can fill. Corners in frame units of a 960 x 540 frame.
    [Theory]
    [InlineData(0.5f, 0.14f, AlignmentIssue.None)]        // square half the frame's height: 14% of the area
    [InlineData(0.3f, 0.05f, AlignmentIssue.TooSmall)]    // square a third of the height
    [InlineData(0.96f, 0.52f, AlignmentIssue.TooClose)]   // square nearly the full height
    public void ASquareClothInAWideFrameIsJudgedByWhatItsShapeCanFill(float heightShare, float area, AlignmentIssue expected)
    {
        // Frame units differ across and down, so the width is scaled by 540 / 960 to get a true
        // square. For 0.5 the sides are 270 px each, 0.28 by 0.5 in frame units, which gives the
        // area of 0.14. The largest square that fits covers 0.5625 of this frame, so 0.14 is a
        // quarter of what is possible.
        float half = heightShare / 2, halfAcross = half * 540 / 960;
        var corners = Rect(0.5f - halfAcross, 0.5f - half, 0.5f + halfAcross, 0.5f + half);
        Assert.Equal(expected, FramingAnalyzer.EvaluateQuad(corners, area, 960, 540, Limits));
    }

    /// <summary>
    /// Equal spans of 0.44 in frame units have the frame's own proportions, so no allowance for
    /// shape applies and 0.19 stays too small.
    /// </summary>
    [Fact]
    public void AFrameShapedOutlineKeepsItsAreaAsItsSize()
        => Assert.Equal(AlignmentIssue.TooSmall, FramingAnalyzer.EvaluateQuad(Rect(0.28f, 0.28f, 0.72f, 0.72f), 0.19f, 960, 540, Limits));

    /// <summary>
    /// Halves go to the even quarter: 45 / 90 = 0.5 gives 0, while 135 / 90 = 1.5 and 225 / 90 =
    /// 2.5 both give 2, which is 180. Results are wrapped into 0 to 270, so -90 becomes 270 and 360
    /// becomes 0.
    /// </summary>
    [Theory]
    [InlineData(-90, 270)]
    [InlineData(45, 0)]
    [InlineData(135, 180)]
    [InlineData(225, 180)]
    [InlineData(360, 0)]
    [InlineData(89, 90)]
    public void CameraRotationsGoToTheNearestQuarterTurnHalvesToEven(float rotation, int expected)
        => Assert.Equal(expected, CaptureOrientation.NormalizeRightAngle(rotation));

    [Fact]
    public void AQuarterTurnSwapsTheSidesAndMovesEachPixelWhereTheTableSays()
    {
        var frame = new Picture(3, 2);
        frame.SetPixel(2, 0, Color32.White);  // sw−1, row 0
        var turned = CaptureOrientation.CreateOrientedTexture(frame.Pixels, 3, 2, 90, flipVertically: false);
        Assert.Equal((2, 3), (turned.Width, turned.Height));
        // At 90° output (x, y) reads source (sw − 1 − y, x): source (2, 0) lands on output (0, 0).
        Assert.Equal(Color32.White, turned.GetPixel(0, 0));
        // Without a turn the size stays 3 x 2, and the flip moves row 0 to row 1 while x stays 2.
        var flipped = CaptureOrientation.CreateOrientedTexture(frame.Pixels, 3, 2, 0, flipVertically: true);
        Assert.Equal(Color32.White, flipped.GetPixel(2, 1));
    }

    /// <summary>
    /// The second cloth covers only 0.16 x 0.16, about 2.6% of the frame. The third is large enough
    /// at 0.5 x 0.6, but its centre lies at x = 0.7.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 0.25f, 0.75f, 0.75f, AlignmentIssue.None)]
    [InlineData(0.42f, 0.42f, 0.58f, 0.58f, AlignmentIssue.TooSmall)]
    [InlineData(0.45f, 0.2f, 0.95f, 0.8f, AlignmentIssue.OffCenter)]
    public void ALightClothOnADarkTableIsFoundAndJudged(float x0, float y0, float x1, float y1, AlignmentIssue expected)
    {
        var frame = Picture.Filled(640, 480, new Color32(70, 50, 40, 255));
        for (int y = (int)(y0 * 480); y < (int)(y1 * 480); y++)
            for (int x = (int)(x0 * 640); x < (int)(x1 * 640); x++)
                frame.SetPixel(x, y, new Color32(230, 215, 190, 255));
        using var analyzer = new FramingAnalyzer();

        var result = analyzer.Analyze(frame, Limits);

        Assert.Equal(expected, result.Issue);
        Assert.Equal(expected == AlignmentIssue.None, result.IsAligned);
        // Corner 0 is the top left one, as in Rect. The tolerance of 0.02 is about 13 px of the
        // 640 px width.
        Assert.InRange(result.NormalizedCorners![0].X, x0 - 0.02f, x0 + 0.02f);
    }

    [Fact]
    public void AClothOnTheGrainedSimulatedTableIsFoundFrameAfterFrame()
    {
        using var camera = new Batik.Vision.Camera.SimulatedCameraSource(CaptureRig.Cloth, 960, 540, seed: 1);
        camera.SetPose(new Batik.Vision.Camera.SimulatedClothPose(0.005, 0, 0.2, 6, -5, 5));
        using var analyzer = new FramingAnalyzer();

        // One analyzer sees all six frames in order, so anything it carried from one frame to the
        // next would show up here too.
        var issues = Enumerable.Range(0, 6).Select(f => analyzer.Analyze(camera.RenderFrame(f), Limits).Issue).ToList();

        Assert.All(issues, i => Assert.Equal(AlignmentIssue.None, i));
    }

    [Fact]
    public void AnEmptyTableHasNoRectangle()
    {
        using var analyzer = new FramingAnalyzer();
        var result = analyzer.Analyze(Picture.Filled(320, 240, new Color32(70, 50, 40, 255)), Limits);
        // The corners are set to null on a copy, so the comparison covers the remaining values of
        // the result.
        Assert.Equal(AlignmentResult.NoRectangle, result with { NormalizedCorners = null });
    }

    [Fact]
    public void MotionIsTheLargestCornerShiftAndZeroWithoutTwoQuads()
    {
        var a = Rect(0.2f, 0.2f, 0.8f, 0.8f);
        // Only corner 2 moves, by (0.03, 0.04), whose length is 0.05. A sum over the axes would
        // give 0.07, and an average over the corners 0.0125.
        var b = a.Select((c, i) => i == 2 ? c + new Vector2(0.03f, 0.04f) : c).ToArray();
        Assert.Equal(0.05f, FramingAnalyzer.GetMaximumCornerMotion(a, b), 4);
        Assert.Equal(0f, FramingAnalyzer.GetMaximumCornerMotion(null, b));
    }

    /// <summary>
    /// Corners run top left, top right, bottom right, bottom left; the hand-written quads above
    /// keep the same order.
    /// </summary>
    private static Vector2[] Rect(float x0, float y0, float x1, float y1)
        => new[] { new Vector2(x0, y0), new Vector2(x1, y0), new Vector2(x1, y1), new Vector2(x0, y1) };
}
