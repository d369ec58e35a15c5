/*
 * Drives the UI demo scene headless, each test on its own host. One test types and clicks through
 * named objects and reads the resulting texts; the other renders the screen, samples single pixels
 * and saves the picture as a PNG in the temp folder.
 */
using Batik.Engine.Imaging;
using Batik.Engine.UI;

namespace Batik.Demo.Tests;

public class UiDemoSceneTests
{
    [Fact]
    public void TheDemoScreenSignsInAndPicksAMotifThroughTheRealInputPath()
    {
        using var t = new DemoTestHost(UiDemoScene.Name);
        Assert.True(t.Host.IsVisible("Login_Button"));
        t.Host.TypeInto("Email_Input", "sari@batik.id");
        t.Host.TypeInto("Password_Input", "malam123");
        t.Host.ClickObject("Show_Password_Toggle");
        // Reads the text component, not the field's own value, so this holds only once the toggle
        // has made the password readable on screen.
        Assert.Equal("malam123", t.Host.FindActive("Password_Input").GetComponent<InputField>()!.TextComponent!.Value);
        t.Host.ClickObject("Login_Button");
        Assert.Equal("Masuk sebagai sari@batik.id ✓", t.Host.TextOf("Status_Text"));
        t.Host.ClickObject("Register_Button");
        // A click on the register button must leave the signed-in status as it was.
        Assert.Equal("Masuk sebagai sari@batik.id ✓", t.Host.TextOf("Status_Text"));
    }

    [Fact]
    public void TheDemoScreenRendersHeadlessWithItsCaptureCamera()
    {
        using var t = new DemoTestHost(UiDemoScene.Name);
        var picture = t.Host.RenderScreen();
        Assert.Equal(1280, picture.Width);
        // The surround is indigo, the header on the stage too; the stage body is cream.
        var surround = picture.GetPixel(20, 700);
        Assert.True(surround.B > surround.R, $"surround {surround}");
        var body = picture.GetPixel(441, 300);
        Assert.True(body.R > 200 && body.G > 190, $"stage body {body}");
        var ar = t.Host.FindActive("AR_Preview").GetComponent<RawImage>()!;
        var capture = ar.Texture.RenderTexture!.ReadPixels();
        Assert.Equal(512, capture.Width);
        // The centre and a point near the corner differ only if the capture camera drew more than
        // one flat colour.
        Assert.NotEqual(capture.GetPixel(256, 256), capture.GetPixel(5, 5));
        File.WriteAllBytes(Path.Combine(Path.GetTempPath(), "batik-ui-demo-software.png"), PictureCodec.EncodePng(picture));
    }
}
