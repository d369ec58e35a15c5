/*
 * Tests the scan's status line, motif text, touch gestures and scan time-out without loading the
 * scan scene. Tests that need objects build them in the callback given to AppTestHost, step the
 * host once so the new components run, then drive them with game time or injected touches and
 * check their public state or the log. ComposeText and TwistDegrees are called as plain static
 * functions, with no host.
 */
using System.Numerics;
using Batik.App.ARScan;
using Batik.App.Catalogue;
using Batik.Engine.Core;
using Batik.Engine.Input;
using Batik.Engine.UI;

namespace Batik.App.Tests.ARScan;

/// <summary>The status line, the motif text and the gestures, in small scenes of their own.</summary>
public class ARScanPartsTests
{
    /// <summary>
    /// Wires the canvas group and spinner by hand but leaves statusText unset, so the component has
    /// to find the label among its children; the Assert.Same on statusText below depends on that.
    /// Both callers run it inside the host's scene callback.
    /// </summary>
    private static ARScanStatusUI StatusLine(out Text text, out GameObject spinner)
    {
        var canvas = UiFactory.Canvas("MainCanvas", Batik.App.Kernel.BatikTheme.Default);
        var line = UiFactory.Rect(canvas.RectTransform, "Status");
        var group = line.GameObject.AddComponent<CanvasGroup>();
        text = UiFactory.Label(line, "Status_Text", "", Batik.App.Kernel.BatikTheme.Default);
        spinner = UiFactory.Rect(line, "Spinner").GameObject;
        var ui = line.GameObject.AddComponent<ARScanStatusUI>();
        ui.canvasGroup = group;
        ui.loadingSpinner = spinner;
        return ui;
    }

    [Fact]
    public void TheSuccessMessageStaysWhileTrackingRepeatsItAndHidesAfterTheUpdatesStop()
    {
        ARScanStatusUI ui = null!;
        using var t = new AppTestHost(_ => ui = StatusLine(out Text _, out GameObject _));
        var host = t.Host;
        host.Step();

        // Tracking repeats the message on every update for four seconds: it never goes away meanwhile.
        for (int frame = 0; frame < 240; frame++)
        {
            ui.ShowSuccess("Motif ditemukan: Kawung", 2.5f);
            host.Step();
            Assert.True(ui.IsShown, $"hidden at frame {frame}");
        }
        // The last call asked for 2.5 s: after 2.0 s the line is still up, after 2.6 s it is gone.
        host.AdvanceTime(2.0);
        Assert.True(ui.IsShown);
        host.AdvanceTime(0.6);
        Assert.False(ui.IsShown);
    }

    [Fact]
    public void StatusLineShowsLoadsAndHidesAsAsked()
    {
        ARScanStatusUI ui = null!; Text text = null!; GameObject spinner = null!;
        using var t = new AppTestHost(_ => ui = StatusLine(out text, out spinner));
        var host = t.Host;
        host.Step();
        Assert.Same(ui, ARScanStatusUI.Instance);
        Assert.Same(text, ui.statusText);
        Assert.False(spinner.ActiveSelf);

        ui.ShowLoading("Memuat marker");
        // While loading only the spinner shows; the message passed in does not reach the label.
        Assert.Equal("", text.Value);
        Assert.True(spinner.ActiveSelf);
        // The spinner turns with game time, so a tenth of a second has to change its angle.
        float before = spinner.Transform.LocalEulerAngles.Z;
        host.AdvanceTime(0.1);
        Assert.NotEqual(before, spinner.Transform.LocalEulerAngles.Z);
        ui.ShowInfo("Arahkan");
        Assert.False(spinner.ActiveSelf);
        Assert.Equal(ARScanStatusUI.InfoColour, text.Color);

        // A message with automatic hide replaced in time by one without it: the second stays.
        ui.ShowSuccess("Motif ditemukan: Kawung", 2.5f);
        // The warning comes 1 s into the 2.5 s delay and is checked at 4 s, so a hide still
        // pending from the success message would show here as a hidden line.
        host.AdvanceTime(1);
        ui.ShowWarning("Motif tidak sesuai");
        host.AdvanceTime(3);
        Assert.True(ui.IsShown);
        Assert.Equal("Motif tidak sesuai", text.Value);
        Assert.Equal(ARScanStatusUI.WarningColour, text.Color);

        ui.ShowError("Gagal", 1);
        host.AdvanceTime(1.2);
        Assert.False(ui.IsShown);
        ui.ShowInfo("lagi");
        // No step runs between this call and the check: Hide takes effect at once.
        ui.Hide();
        Assert.False(ui.IsShown);
    }

    [Fact]
    public void StatusLineWithoutTextWarnsAndIgnoresCalls()
    {
        ARScanStatusUI ui = null!;
        using var t = new AppTestHost(_ => ui = new GameObject("Bare").AddComponent<ARScanStatusUI>());
        t.Host.Step();
        Assert.True(t.Host.LogContains("[ARScanStatusUI] statusText belum di-assign dan tidak ketemu di child."));
        ui.ShowError("x");
        t.Host.Step();
        // Destroying the component has to clear the static Instance; the step that follows gives
        // the host a frame to carry the destruction out.
        GameObject.Destroy(ui.GameObject);
        t.Host.Step();
        Assert.Null(ARScanStatusUI.Instance);
    }

    /// <summary>
    /// Bold tags and the line break appear only when name and description are both there. One alone
    /// comes back as it is, and two empty or null ones give the fallback text.
    /// </summary>
    [Theory]
    [InlineData("Kawung", "Motif tertua", "<b>Kawung</b>\nMotif tertua")]
    [InlineData("Kawung", "", "Kawung")]
    [InlineData("", "Hanya deskripsi", "Hanya deskripsi")]
    [InlineData("", "", ARMotifView.NoTextFallback)]
    [InlineData(null, null, ARMotifView.NoTextFallback)]
    public void MotifTextPutsTheNameInBoldAboveTheDescription(string? nama, string? deskripsi, string expected)
        => Assert.Equal(expected, ARMotifView.ComposeText(new MotifItem { nama = nama!, deskripsi = deskripsi! }));

    /// <summary>
    /// From 179 to -179 the plain difference is -358; a full turn added gives 2, the way the
    /// fingers really went.
    /// </summary>
    [Theory]
    [InlineData(179, -179, 2)]
    [InlineData(-179, 179, -2)]
    [InlineData(10, 40, 30)]
    [InlineData(90, -90, 180)]
    public void TwistTakesTheShortWayAcrossTheSeam(float fromDegrees, float toDegrees, float expected)
    {
        // Puts the second finger 100 units from the first, which stays at the origin, so only the
        // direction changes.
        static Vector2 Dir(float d) => new(MathF.Cos(d * MathF.PI / 180) * 100, MathF.Sin(d * MathF.PI / 180) * 100);
        float a = ARContentManipulator.TwistDegrees(Vector2.Zero, Dir(fromDegrees), Vector2.Zero, Dir(toDegrees));
        // Half a turn is equally short both ways, so for 180 only the size is compared, not the
        // sign.
        Assert.Equal(expected, MathF.Abs(expected) == 180 ? MathF.Abs(a) : a, 2);
    }

    /// <summary>
    /// The content starts at 0.05 and is multiplied by the ratio of the gaps: 60/50 gives 0.06,
    /// 400/40 would give 0.5 and stops at 0.08, 2/200 would give 0.0005 and stops at 0.003. A
    /// starting gap of zero has no ratio, so the scale stays.
    /// </summary>
    [Theory]
    [InlineData(40, 400, 0.08f)]   // spread far: stops at the largest scale
    [InlineData(200, 2, 0.003f)]   // pinched shut: stops at the smallest
    [InlineData(50, 60, 0.06f)]    // a fifth wider: a fifth larger
    [InlineData(0, 60, 0.05f)]     // both fingers on one pixel: no scale
    public void PinchScalesWithinTheBounds(float startHalfGap, float endHalfGap, float expected)
    {
        GameObject content = null!;
        using var t = new AppTestHost(_ =>
        {
            content = new GameObject("Content");
            content.Transform.LocalScale = new Vector3(0.05f);
            content.AddComponent<ARContentManipulator>();
        });
        var host = t.Host;
        host.Step();
        // The fingers lie evenly around x = 600, so their midpoint stays put and only the gap
        // changes. The step after the touch-down lets the manipulator see the starting gap.
        host.Input.Touch(0, 600 - startHalfGap, 300, TouchPhase.Began); host.Input.Touch(1, 600 + startHalfGap, 300, TouchPhase.Began); host.Step();
        host.Input.Touch(0, 600 - endHalfGap, 300, TouchPhase.Moved); host.Input.Touch(1, 600 + endHalfGap, 300, TouchPhase.Moved); host.Step();
        Assert.Equal(expected, content.Transform.LocalScale.X, 4);
        Assert.Equal(content.Transform.LocalScale.X, content.Transform.LocalScale.Z, 6);
    }

    [Fact]
    public void ScanEnabledAgainIsTimedOutOnlyByItsOwnTimeOut()
    {
        ARDynamicSpawnManager spawn = null!;
        using var t = new AppTestHost(_ =>
        {
            spawn = new GameObject("Spawn").AddComponent<ARDynamicSpawnManager>();
            spawn.scanTimeoutSeconds = 1;
        });
        var host = t.Host;
        host.Step();
        host.AdvanceTime(0.6);
        spawn.Enabled = false;
        host.Step();
        spawn.Enabled = true;
        host.Step();
        // Now 1.2 s have passed since the first start but only 0.6 s since the second, so a 1 s
        // time-out left over from the first would already have fired.
        host.AdvanceTime(0.6);
        Assert.False(host.LogContains("[AR SCAN INVALID] No matching marker detected within timeout."), "the first scan's time-out ended the second");
        Assert.True(spawn.isScanTimerRunning);
        host.AdvanceTime(0.6);
        Assert.True(host.LogContains("[PROCESS TIME] AR Scan Marker Invalid - No Matching Marker Detected: "));
        Assert.False(spawn.isScanTimerRunning);
    }
}
