/*
 * Checks the engine's log on disk and in memory. The file tests drive the static Log directly or
 * give the engine a data folder in which the log cannot be opened; the throttle tests send the
 * same line once a frame and compare what reaches the host's LogLines.
 */
using Batik.Engine.Logging;

namespace Batik.Engine.Tests;

/// <summary>The log file in the data folder: rotation by size, a file that cannot be opened, lines written every frame.</summary>
public class LogFileTests
{
    [Fact]
    public void TheLogFileIsRotatedBySizeAndKeepsThreeOldFiles()
    {
        using var t = new TestHost();
        var path = Path.Combine(t.DataDir, "rotating.log");
        // These settings are static and shared by the whole process, so the finally block restores
        // them even when an assertion fails.
        var (size, kept) = (Log.RotateAtBytes, Log.KeptFiles);
        Log.RotateAtBytes = 4000;
        Log.KeptFiles = 3;
        try
        {
            Assert.True(Log.OpenFile(path));
            // Each message is 57 characters, so 400 of them make at least 22,800 bytes. That is
            // more than four files of 4,000 can hold, so the oldest lines must be dropped.
            for (int i = 0; i < 400; i++) Log.Info($"[Test] line {i:D4} " + new string('x', 40));
            Log.CloseFile();
        }
        finally { (Log.RotateAtBytes, Log.KeptFiles) = (size, kept); }

        var files = new[] { path, path + ".1", path + ".2", path + ".3" };
        Assert.All(files, f => Assert.True(File.Exists(f), f));
        Assert.False(File.Exists(path + ".4"));
        // The extra 200 bytes leave room for the line that crosses the limit.
        Assert.All(files, f => Assert.InRange(new FileInfo(f).Length, 1, 4000 + 200));
        Assert.Contains("line 0399", File.ReadAllLines(path).Last());
        // Oldest first: each kept file ends before the next newer one starts.
        var firstLines = files.Reverse().Select(f => File.ReadLines(f).First()).ToArray();
        // Comparison starts at "line", past whatever stands before it. The four-digit padding
        // makes text order equal to number order.
        Assert.Equal(firstLines.OrderBy(l => l[l.IndexOf("line", StringComparison.Ordinal)..], StringComparer.Ordinal), firstLines);
    }

    [Fact]
    public void AnUnopenableLogFileLeavesTheEngineRunningAndLogging()
    {
        var dir = Directory.CreateTempSubdirectory("batik-log-").FullName;
        // A folder with the log file's name makes opening the file fail.
        Directory.CreateDirectory(Path.Combine(dir, "batik.log"));
        using var t = new TestHost(dataDir: dir);
        t.Host.Step();
        Log.Info("[Test] still logging");
        Assert.True(t.Host.LogContains("still logging"));
        Assert.True(Directory.Exists(Path.Combine(dir, "batik.log")));
    }

    [Fact]
    public void AFrameByFrameLineIsWrittenFirstThenAtMostOnceASecondWithACount()
    {
        using var t = new TestHost();
        var throttle = new LogThrottle();
        // Frame 0 is written at once. Frames 1 to 59 are held back and counted by the line of
        // frame 60, and frames 61 to 119 by that of frame 120. The last 29 are still pending when
        // the loop ends, so no fourth line appears.
        for (int frame = 0; frame < 150; frame++)
        {
            throttle.Info("[Test] tracked frame");
            t.Host.Step();
        }
        var lines = t.Host.LogLines.Where(l => l.StartsWith("[Test] tracked frame", StringComparison.Ordinal)).ToArray();
        Assert.Equal(new[]
        {
            "[Test] tracked frame",
            "[Test] tracked frame (and 59 more like it since the last line)",
            "[Test] tracked frame (and 59 more like it since the last line)",
        }, lines);
    }

    [Fact]
    public void ADifferentLineIsWrittenAtOnceAfterTheCountOfTheRepeatedOne()
    {
        using var t = new TestHost();
        var throttle = new LogThrottle();
        for (int frame = 0; frame < 10; frame++) { throttle.Info("[Test] marker Kawung"); t.Host.Step(); }
        // The new text first forces out the count of the 9 repeats held back after frame 0, then
        // appears itself, so the log keeps the order of events.
        throttle.Info("[Test] marker Parang");
        var lines = t.Host.LogLines.Where(l => l.StartsWith("[Test] marker", StringComparison.Ordinal)).ToArray();
        Assert.Equal(new[]
        {
            "[Test] marker Kawung",
            "[Test] marker Kawung (and 9 more like it since the last line)",
            "[Test] marker Parang",
        }, lines);
    }
}
