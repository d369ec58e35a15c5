/*
 * Steps the tracker demo headless until its figures report a tracked target, then checks the
 * figures and the control hint and saves a PNG of the screen to the temp folder.
 */
using Batik.Engine.Core;
using Batik.Engine.Imaging;
using Batik.Engine.UI;

namespace Batik.Demo.Tests;

public class TrackerDemoSceneTests
{
    [Fact]
    public void DemoOutlinesTheClothAndShowsTheFigures()
    {
        using var t = new DemoTestHost(TrackerDemoScene.Name);
        var view = GameObject.FindObjectOfType<TrackerDemoView>()!;
        var watch = System.Diagnostics.Stopwatch.StartNew();
        // The quote before the colon keeps "Sesi: Tracking" from ending the wait. After 15 seconds
        // the loop gives up and the assertions below report what is missing.
        while (!view.Figures.Contains("': Tracking") && watch.Elapsed.TotalSeconds < 15) { t.Host.Step(); Thread.Sleep(15); }
        Assert.Contains("Sesi: Tracking", view.Figures);
        Assert.Contains("': Tracking", view.Figures);
        Assert.Contains("Galat sudut (maks.): ", view.Figures);
        Assert.DoesNotContain("Galat sudut (maks.): -", view.Figures);
        Assert.Contains("Ctrl+wheel", t.Host.TextOf("Controls_Hint"));
        File.WriteAllBytes(Path.Combine(Path.GetTempPath(), "tracker-demo-headless.png"), PictureCodec.EncodePng(t.Host.RenderScreen()));
    }
}
