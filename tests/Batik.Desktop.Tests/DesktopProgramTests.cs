/*
 * Checks the desktop program's handling of its command line and of the services file in its data
 * folder. Some tests run the whole program and compare its exit code and error text; the others
 * parse arguments and inspect the resulting settings.
 */
namespace Batik.Desktop.Tests;

public class DesktopProgramTests
{
    /// <summary>
    /// Each row pairs a file's content with the cause that must be reported: JSON cut short, a
    /// number in place of the address, no address at all, and an address whose scheme is ftp.
    /// </summary>
    public static TheoryData<string, string> BrokenServicesFiles => new()
    {
        { "{ \"gameBackend\": ", "is not valid" },
        { "{ \"gameBackend\": 5080 }", "could not be converted" },
        { "{ \"titleId\": \"batik\" }", "names no usable \"gameBackend\" address" },
        { "{ \"gameBackend\": \"ftp://127.0.0.1/x\" }", "names no usable \"gameBackend\" address" },
    };

    [Theory]
    [MemberData(nameof(BrokenServicesFiles))]
    public async Task ABrokenServicesFileIsNamedWithItsCause(string content, string cause)
    {
        var dir = Directory.CreateTempSubdirectory("batik-desktop-").FullName;
        var file = Path.Combine(dir, EmbeddedServices.RemoteFileName);
        File.WriteAllText(file, content);
        var errors = new StringWriter();

        int exit = await DesktopProgram.RunAsync(new[] { "--data-dir", dir }, errors);

        Assert.Equal(4, exit);
        Assert.Contains(file, errors.ToString());
        Assert.Contains(cause, errors.ToString());
        // The broken file must be reported as such, with exit code 4, and not as services that
        // could not start.
        Assert.DoesNotContain("could not start", errors.ToString());
    }

    [Fact]
    public void TheWindowCarriesTheAppsNameAndTheRequestedSize()
    {
        var window = DesktopProgram.WindowFor(DesktopArguments.Parse(new[] { "--size", "800x600", "--screenshot", "shot.png", "--frames", "5" }));
        Assert.Equal("Wastrava", window.Title);
        Assert.Equal((800, 600, "shot.png", 5), (window.Width, window.Height, window.ScreenshotPath, window.Frames));
    }

    /// <summary>
    /// Each value must survive parsing and come back from ToString unchanged, including the
    /// optional camera number and the file paths.
    /// </summary>
    [Theory]
    [InlineData("webcam", "webcam")]
    [InlineData("webcam:1", "webcam:1")]
    [InlineData("video:/srv/kain.mp4", "video:/srv/kain.mp4")]
    [InlineData("picture:/srv/kain.png", "picture:/srv/kain.png")]
    [InlineData("simulated", "simulated")]
    public void TheCameraArgumentNamesTheScansSource(string value, string written)
        => Assert.Equal(written, DesktopArguments.Parse(new[] { "--camera", value }).Camera!.ToString());

    [Fact]
    public async Task ABadCameraArgumentIsRefusedWithTheUsage()
    {
        var errors = new StringWriter();
        // A bad argument ends with code 2, apart from the 4 of a broken services file.
        Assert.Equal(2, await DesktopProgram.RunAsync(new[] { "--camera", "kamera:0" }, errors));
        Assert.Contains("webcam[:N]|video:FILE|picture:FILE|simulated", errors.ToString());
        // Without the argument the camera stays null, so "not given" can be told from a chosen
        // source.
        Assert.Null(DesktopArguments.Parse(Array.Empty<string>()).Camera);
    }
}
