using Batik.App.CameraSetup;

namespace Batik.App.Tests.CameraSetup;

public class MiddleEllipsisTests
{
    /// <summary>One unit per character, so the widths below count characters.</summary>
    private static float Count(string text) => text.Length;

    [Theory]
    [InlineData("Foto: kain-01.png", 40, "Foto: kain-01.png")]                      // fits: unchanged
    [InlineData("Foto: kain-keraton-parang-01.png", 20, "Foto: kain-…g-01.png")]     // start and number stay
    [InlineData("Foto: kain-keraton-parang-02.png", 21, "Foto: kain-…ng-02.png")]
    [InlineData("Video: rekaman-panjang.mp4", 12, "Video: ….mp4")]                   // no room for the name: lead and type
    public void TheMiddleOfTheNameGoesFirst(string label, float width, string expected)
        => Assert.Equal(expected, MiddleEllipsis.Fit(label, label.IndexOf(": ", StringComparison.Ordinal) + 2, width, Count));
}
