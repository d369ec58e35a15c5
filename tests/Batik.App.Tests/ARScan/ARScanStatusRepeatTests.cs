/*
 * Repeats the scan's success message every 0.1 s of game time on a small status line and checks
 * when the line shows. TrackFor makes the call and then advances the host, so time passes after
 * every call. The line is looked at after about 1 s, inside the 2.5 s delay, and after about 4 s,
 * beyond it.
 */
using Batik.App.ARScan;
using Batik.App.Shell;
using Batik.Engine.UI;

namespace Batik.App.Tests.ARScan;

/// <summary>The scan repeats its "found" message on every tracked frame; the line must still hide after the delay.</summary>
public class ARScanStatusRepeatTests
{
    [Fact]
    public void A_message_repeated_every_frame_hides_after_its_delay_and_returns_only_after_another_message()
    {
        ARScanStatusUI ui = null!; Text text = null!;
        using var t = new AppTestHost(_ =>
        {
            var canvas = UiFactory.Canvas("MainCanvas", BatikTheme.Default);
            var line = UiFactory.Rect(canvas.RectTransform, "Status");
            var group = line.GameObject.AddComponent<CanvasGroup>();
            text = UiFactory.Label(line, "Status_Text", "", BatikTheme.Default);
            ui = line.GameObject.AddComponent<ARScanStatusUI>();
            ui.canvasGroup = group;
        });
        var host = t.Host;
        host.Step();

        void TrackFor(double seconds)
        {
            for (double s = 0; s < seconds; s += 0.1)
            {
                ui.ShowSuccess("Motif ditemukan: Kawung", 2.5f);
                host.AdvanceTime(0.1);
            }
        }

        TrackFor(1);
        Assert.True(ui.IsShown);
        TrackFor(3);
        Assert.False(ui.IsShown);

        // A different message comes in between, so the repeated one counts as new; 0.5 s later it
        // is still inside its delay.
        ui.ShowWarning("Motif tidak sesuai");
        Assert.True(ui.IsShown);
        TrackFor(0.5);
        Assert.True(ui.IsShown);
        Assert.Equal("Motif ditemukan: Kawung", text.Value);
    }
}
