/*
 * Checks the log lines of ProcessTimer through the host's captured log. The culture is switched
 * inside a test and put back in Dispose, so other tests keep their number format.
 */
using System.Globalization;
using Batik.Engine.Logging;

namespace Batik.Engine.Tests;

public class ProcessTimerTests : IDisposable
{
    private readonly TestHost _t = new();
    private readonly CultureInfo _saved = CultureInfo.CurrentCulture;
    public void Dispose() { CultureInfo.CurrentCulture = _saved; _t.Dispose(); }

    [Fact]
    public void LinesKeepTheirExactFormUnderAnIndonesianLocale()
    {
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("id-ID");
        Assert.Equal("73,25", 73.25.ToString("F2")); // the trap this guards against

        var timer = new ProcessTimer();
        timer.Start("Login");
        timer.Stop("Login Success");
        // The first Stop has already ended the timer, so this one must add no line: one start and
        // one stop make the expected two.
        timer.Stop("Login Failed - Second outcome");

        var lines = _t.Host.LogLines.Where(l => l.StartsWith("[PROCESS TIME]", StringComparison.Ordinal)).ToList();
        Assert.Equal(2, lines.Count);
        Assert.Equal("[PROCESS TIME] Login started", lines[0]);
        // The pattern demands a point before the two decimals, so a duration written as 0,00 under
        // id-ID would fail.
        Assert.Matches(@"^\[PROCESS TIME\] Login Success: \d+\.\d{2} seconds$", lines[1]);
    }

    [Fact]
    public void StoppingATimerThatNeverRanDoesNothing()
    {
        new ProcessTimer().Stop("Quit Success");
        Assert.DoesNotContain(_t.Host.LogLines, l => l.Contains("[PROCESS TIME]"));
    }
}
