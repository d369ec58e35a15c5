using System.Diagnostics;
using System.Globalization;
using Batik.Engine.Raylib;

namespace Batik.Bench.Engine;

/// <summary>
/// Start-up as a player meets it, each start a fresh process after a first one that built the program and seeded
/// its data: the published program to its first frame on the screen, a bare raylib window beside it (the
/// baseline), and `scripts/run.sh` as a whole process when there is nothing to rebuild. The three alternate, so
/// the machine's load falls on all of them alike.
/// </summary>
public sealed class StartupBenchmark : IBenchmark
{
    public string Name => "engine.startup";

    private const int Rounds = 7;

    public void Run(BenchReport report)
    {
        if (!WindowHost.DisplayAvailable(out _)) return;
        var root = RepoRoot();
        var dir = Directory.CreateTempSubdirectory("batik-bench-startup-").FullName;
        try
        {
            string[] appArgs = ["--data-dir", Path.Combine(dir, "data"), "--screenshot", Path.Combine(dir, "shot.png"), "--frames", "1"];
            RunProcess("bash", ["scripts/run.sh", .. appArgs], root, timeoutSeconds: 600);
            var program = Path.Combine(root, "src/Batik.Desktop/bin/Release/net10.0/linux-x64/publish/Batik.Desktop");
            var bare = Path.Combine(AppContext.BaseDirectory, "Batik.Bench");
            var app = new List<double>(); var baseline = new List<double>(); var script = new List<double>();
            for (int round = 0; round < Rounds; round++)
            {
                app.Add(FirstFrame(RunProcess(program, appArgs, root).Output, WindowHost.FirstFrameLogPrefix));
                baseline.Add(FirstFrame(RunProcess(bare, [BareWindow.Argument], root).Output, BareWindow.FirstFramePrefix));
                script.Add(RunProcess("bash", ["scripts/run.sh", .. appArgs], root).Seconds);
            }
            report.Figure("engine.startup.first-frame.median", Median(app), "ms");
            report.Figure("engine.startup.first-frame.worst", app.Max(), "ms");
            report.Figure("baseline.bare-window.first-frame.median", Median(baseline), "ms");
            report.Figure("engine.startup.first-frame.vs-bare-window", Median(app) / Median(baseline), "x");
            report.Figure("engine.startup.run-script-no-rebuild.median", Median(script), "s");
            report.Figure("engine.startup.run-script-no-rebuild.worst", script.Max(), "s");
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }

    private static (string Output, double Seconds) RunProcess(string file, IEnumerable<string> args, string workingDir, int timeoutSeconds = 60)
    {
        var start = new ProcessStartInfo(file, args) { WorkingDirectory = workingDir, RedirectStandardOutput = true, RedirectStandardError = true };
        var clock = Stopwatch.StartNew();
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(timeoutSeconds * 1000))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"{Path.GetFileName(file)} did not end within {timeoutSeconds} s");
        }
        double seconds = clock.Elapsed.TotalSeconds;
        if (process.ExitCode != 0) throw new InvalidOperationException($"{Path.GetFileName(file)} ended with {process.ExitCode}: {errors.Result}");
        return (output.Result + errors.Result, seconds);
    }

    /// <summary>The milliseconds on the line that starts with <paramref name="prefix"/> (log lines carry a time first).</summary>
    private static double FirstFrame(string output, string prefix)
    {
        var line = output.Split('\n').FirstOrDefault(l => l.Contains(prefix))
            ?? throw new InvalidOperationException($"no line with '{prefix.Trim()}' in the output");
        var number = line[(line.IndexOf(prefix, StringComparison.Ordinal) + prefix.Length)..].Split(' ')[0];
        return double.Parse(number, CultureInfo.InvariantCulture);
    }

    private static double Median(List<double> values)
    {
        var sorted = values.Order().ToList();
        return sorted[sorted.Count / 2];
    }

    private static string RepoRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Batik.slnx"))) return dir.FullName;
        throw new InvalidOperationException("repository root not found");
    }
}
