using System.Diagnostics;
using System.Globalization;
using System.Runtime;

namespace Batik.Bench.Backend;

/// <summary>
/// The backend row: GetUserData reads alone beside a bare endpoint answering a fixed 200-byte JSON, run in a child
/// process of the bench (`Batik.Bench --backend-read-only`) under the runtime settings the services are served with
/// (their runtimeconfig.json: Server GC, the web SDK's default for `serve`). The bench itself keeps workstation GC for
/// its other figures; under it every gen-0 collection pauses all threads for milliseconds, which set this row's tail
/// rather than the backend.
/// Services, bare endpoint and clients share the child process, its GC and CPUs, so both sides are measured alike;
/// the clients allocate next to nothing per request (<see cref="FixedPostConnection"/>).
/// </summary>
internal static class ReadOnlyComparison
{
    public const string Argument = "--backend-read-only";
    private const int Slices = 10;
    private static readonly TimeSpan Phase = TimeSpan.FromSeconds(5), Warmup = TimeSpan.FromSeconds(1);

    /// <summary>
    /// Starts the child on this bench's code under the runtime settings `serve` is started with — the services'
    /// own runtimeconfig.json, copied beside the bench — and reports the figures it prints.
    /// </summary>
    public static void RunInChild(BenchReport report)
    {
        string dir = AppContext.BaseDirectory;
        string config = Path.Combine(dir, "Batik.Services.runtimeconfig.json");
        if (!File.Exists(config)) throw new FileNotFoundException("the services' runtime settings are not beside the bench", config);
        string host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";
        var start = new ProcessStartInfo(host, ["exec", "--runtimeconfig", config, Path.Combine(dir, "Batik.Bench.dll"), Argument])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        using var child = Process.Start(start)!;
        var errors = child.StandardError.ReadToEndAsync();
        string? line;
        while ((line = child.StandardOutput.ReadLine()) is not null) Relay(report, line);
        child.WaitForExit();
        if (child.ExitCode != 0) throw new InvalidOperationException($"the read-only row's process failed ({child.ExitCode}): {errors.Result}");
    }

    /// <summary>The child's side: its own services and bare endpoint, figures printed as the bench prints them.</summary>
    public static int Run()
    {
        Batik.Engine.Log.ConsoleEnabled = false;
        MeasureAsync(new BenchReport()).GetAwaiter().GetResult();
        return 0;
    }

    private static async Task MeasureAsync(BenchReport report)
    {
        await using var backend = await GameBackendBench.StartBackendAsync();
        await using var bare = await BareEndpoint.StartAsync();
        // One connection per client on each side, kept open, as HttpClient's pool would keep them.
        var oursConnections = await Task.WhenAll(backend.Tickets.Select(t => FixedPostConnection.OpenAsync(backend.Api + "GetUserData", "{}", t)));
        var bareConnections = await Task.WhenAll(backend.Tickets.Select(_ => FixedPostConnection.OpenAsync(bare.Url, "{}", null)));
        var ours = new ClosedLoopLoad(GameBackendBench.Clients, i => oursConnections[i].SendAsync());
        var baseline = new ClosedLoopLoad(GameBackendBench.Clients, i => bareConnections[i].SendAsync());
        TimeSpan paused = GC.GetTotalPauseDuration();
        var clock = Stopwatch.StartNew();
        await ClosedLoopLoad.CompareAsync(ours, baseline, Warmup, Phase, Slices);
        double pausedShare = (GC.GetTotalPauseDuration() - paused) / clock.Elapsed * 100;
        report.Figure("gamebackend.userdata.read-only.rate", ours.Rate, "req/s");
        report.Figure("gamebackend.userdata.read-only.p99", ours.P99Ms, "ms");
        report.Figure("gamebackend.userdata.read-only.cpu", ours.CpuPerCallUs, "us/req");
        report.Figure("baseline.bare-endpoint.rate", baseline.Rate, "req/s");
        report.Figure("baseline.bare-endpoint.p99", baseline.P99Ms, "ms");
        report.Figure("baseline.bare-endpoint.cpu", baseline.CpuPerCallUs, "us/req");
        report.Figure("gamebackend.userdata.read-only.vs-bare-endpoint", ours.Rate / baseline.Rate, "x");
        // Which collector the row ran under (server or workstation; dynamic adaptation of the heap count, on by
        // default for Server GC, 1, or off, 0), how much of the run it held every thread still and the memory it
        // kept, services, bare endpoint and clients together.
        var gc = GC.GetConfigurationVariables();
        report.Figure("gamebackend.userdata.read-only.server-gc", GCSettings.IsServerGC ? 1 : 0, "flag");
        report.Figure("gamebackend.userdata.read-only.gc-dynamic-adaptation", gc.TryGetValue("GCDynamicAdaptationMode", out var mode) ? Convert.ToDouble(mode, CultureInfo.InvariantCulture) : 0, "mode");
        using (var self = Process.GetCurrentProcess())
            report.Figure("gamebackend.userdata.read-only.peak-working-set", self.PeakWorkingSet64 / 1048576.0, "MiB");
        report.Figure("gamebackend.userdata.read-only.gc-pause", pausedShare, "% of wall time");
        foreach (var connection in oursConnections.Concat(bareConnections)) await connection.DisposeAsync();
    }

    private static void Relay(BenchReport report, string line)
    {
        int colon = line.IndexOf(": ", StringComparison.Ordinal);
        string[] rest = colon < 0 ? [] : line[(colon + 2)..].Split(' ', 2);
        if (rest.Length == 2 && double.TryParse(rest[0], NumberStyles.Float, CultureInfo.InvariantCulture, out double value))
            report.Figure(line[..colon], value, rest[1]);
        else
            Console.Error.WriteLine(line);
    }
}
