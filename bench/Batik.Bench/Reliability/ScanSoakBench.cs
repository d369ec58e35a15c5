/*
 * Starts the local services and a headless app in one process, puts the app into the scan scene
 * and steps it for the configured time, sampling cost as it goes. Run owns the set-up and
 * tear-down: the services come first because the app is configured from their manifest, then the
 * host, then OpenScan and Soak. OpenScan signs in, picks a motif and loads the scene; Soak steps
 * the same host and reports one set of figures per window, then the differences between the first
 * and last windows. Services and app keep their data under one temporary directory, which is
 * deleted at the end.
 */
using System.Diagnostics;
using System.Globalization;
using Batik.App;
using Batik.App.ARScan;
using Batik.App.Catalogue;
using Batik.App.Kernel;
using Batik.Engine.Hosting;
using Batik.Services.Hosting;

namespace Batik.Bench.Reliability;

/// <summary>
/// The app left in the scan scene (headless, simulated camera, real services) for BATIK_SOAK_MINUTES (30 by
/// default; fractions allowed), stepped at about 60 frames a second. Per minute: frame time p50/p99, working set,
/// managed heap and the size of the log files; then the growth from the first minute to the last.
/// </summary>
public sealed class ScanSoakBench : IBenchmark
{
    public string Name => "reliability.soak";

    public void Run(BenchReport report)
    {
        // Unset or unparsable text gives 30. The invariant culture makes "0.5" mean half a minute
        // whatever the machine's locale.
        double minutes = double.TryParse(Environment.GetEnvironmentVariable("BATIK_SOAK_MINUTES"), NumberStyles.Float, CultureInfo.InvariantCulture, out var m) ? m : 30;
        var dir = Path.Combine(Path.GetTempPath(), "batik-bench-soak-" + Guid.NewGuid().ToString("N"));
        var services = ServicesHost.StartAsync(new ServicesHostOptions
        {
            DataDir = Path.Combine(dir, "services"),
            AssetsDir = Batik.Engine.Platform.AssetLocator.Find(),
            Settings = new Dictionary<string, string?> { ["GameBackend:PasswordIterations"] = "1000" },
        }).GetAwaiter().GetResult();
        try
        {
            BatikApp.Configure(ServiceEndpoints.FromValues(services.Manifest));
            var host = HeadlessHost.Start(new EngineOptions { DataDir = Path.Combine(dir, "app"), LogToFile = true });
            try
            {
                OpenScan(host);
                Soak(report, host, Path.Combine(dir, "app"), TimeSpan.FromMinutes(minutes));
            }
            finally { host.Dispose(); }
        }
        finally
        {
            services.DisposeAsync().AsTask().GetAwaiter().GetResult();
            // Pooled SQLite connections can keep database files open after the services have
            // stopped, so the pools are cleared before the directory is deleted. A failed deletion
            // with an IOException only leaves files behind.
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// Turns the callback-style backend calls into sequential steps by running the host until each
    /// callback has fired. A null list means no answer yet; a failed or empty catalogue gives an
    /// empty list, which ends the wait at once and throws "no catalogue".
    /// </summary>
    private static void OpenScan(HeadlessHost host)
    {
        var backend = BatikContext.Current.Backend;
        bool signedIn = false;
        backend.RegisterPlayFabUser("soak@batik.id", "rahasia123", "soak", _ => signedIn = true, e => throw new InvalidOperationException(e.GenerateErrorReport()));
        if (!host.RunUntil(() => signedIn, 30)) throw new InvalidOperationException("no sign-in");
        List<MotifItem>? items = null;
        backend.GetTitleData([CatalogueJson.TitleDataKey], d => items = CatalogueJson.ParseObjectForm(d[CatalogueJson.TitleDataKey])?.items ?? [], _ => items = []);
        if (!host.RunUntil(() => items != null, 30) || items!.Count == 0) throw new InvalidOperationException("no catalogue");
        var motif = items.First();
        SelectedBatikSession.CurrentMotif = motif;
        SelectedBatikData.Set(motif);
        ARScanSceneOptions.PreviewWhenStartedAlone = false;
        host.LoadScene(ARScanScene.Name);
    }

    /// <summary>
    /// Needs a duration above zero, since the closing figures read the first sample.
    /// </summary>
    private static void Soak(BenchReport report, HeadlessHost host, string dataDir, TimeSpan duration)
    {
        var process = Process.GetCurrentProcess();
        var total = Stopwatch.StartNew();
        // A run shorter than a minute becomes a single window: 0.5 gives one of 30 seconds, still
        // reported as minute1, with growth of zero. A run of 2.5 gives two full windows and a last
        // one of about half a minute.
        var minute = TimeSpan.FromMinutes(Math.Min(1, duration.TotalMinutes));
        var samples = new List<(double P50, double P99, double WorkingSet, double Heap, double Log)>();
        while (total.Elapsed < duration)
        {
            var frames = new List<double>();
            var window = Stopwatch.StartNew();
            while (window.Elapsed < minute && total.Elapsed < duration)
            {
                long t0 = Stopwatch.GetTimestamp();
                host.Step();
                frames.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
                // The pause lies outside the timed span, so frame times cover host.Step alone.
                Thread.Sleep(15);
            }
            frames.Sort();
            // Process keeps the values it has read; without Refresh later windows would repeat an
            // old working set.
            process.Refresh();
            // Both percentiles index the sorted list: 150 frames give positions 75 and 148. The
            // heap is read without forcing a collection, so it includes garbage not yet collected.
            var sample = (frames[frames.Count / 2], frames[Math.Min(frames.Count - 1, (int)(frames.Count * 0.99))],
                process.WorkingSet64 / 1048576.0, GC.GetTotalMemory(false) / 1048576.0, LogBytes(dataDir) / 1024.0);
            samples.Add(sample);
            int i = samples.Count;
            report.Figure($"reliability.soak.minute{i}.frame_p50", sample.Item1, "ms");
            report.Figure($"reliability.soak.minute{i}.frame_p99", sample.Item2, "ms");
            report.Figure($"reliability.soak.minute{i}.working_set", sample.Item3, "MiB");
            report.Figure($"reliability.soak.minute{i}.managed_heap", sample.Item4, "MiB");
            report.Figure($"reliability.soak.minute{i}.log_size", sample.Item5, "KiB");
        }
        var first = samples[0];
        var last = samples[^1];
        report.Figure("reliability.soak.minutes", total.Elapsed.TotalMinutes, "min");
        report.Figure("reliability.soak.working_set_growth", last.WorkingSet - first.WorkingSet, "MiB");
        report.Figure("reliability.soak.managed_heap_growth", last.Heap - first.Heap, "MiB");
        report.Figure("reliability.soak.frame_p99_change", last.P99 - first.P99, "ms");
        report.Figure("reliability.soak.log_size_end", last.Log, "KiB");
    }

    /// <summary>
    /// The pattern also matches names with something after ".log", such as "x.log.1", in
    /// subdirectories too. A missing directory counts as zero bytes.
    /// </summary>
    private static long LogBytes(string dataDir)
        => Directory.Exists(dataDir) ? Directory.EnumerateFiles(dataDir, "*.log*", SearchOption.AllDirectories).Sum(f => new FileInfo(f).Length) : 0;
}
