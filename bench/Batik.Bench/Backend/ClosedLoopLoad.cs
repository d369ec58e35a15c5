using System.Diagnostics;

namespace Batik.Bench.Backend;

/// <summary>
/// One call run by a number of clients, each sending its next request when the last one is answered; keeps the
/// latencies, the time measured and the CPU time the whole process (clients, server, Kestrel) spent meanwhile.
/// </summary>
public sealed class ClosedLoopLoad(int clients, Func<int, Task> call)
{
    private readonly List<double> _times = [];
    private TimeSpan _elapsed, _cpu;

    public double Rate => _times.Count / _elapsed.TotalSeconds;

    public double P99Ms => GameBackendBench.Percentile(_times, 0.99);

    /// <summary>Process CPU time per call in microseconds: what a call costs whatever else the machine runs.</summary>
    public double CpuPerCallUs => _cpu.TotalMicroseconds / _times.Count;

    /// <summary>
    /// Measures two loads in alternating slices after a warm-up of each, so a change in what else this machine runs
    /// meanwhile weighs on both alike and the ratio of their rates stays meaningful.
    /// </summary>
    public static async Task CompareAsync(ClosedLoopLoad first, ClosedLoopLoad second, TimeSpan warmup, TimeSpan total, int slices)
    {
        await first.RunAsync(warmup, record: false);
        await second.RunAsync(warmup, record: false);
        for (int slice = 0; slice < slices; slice++)
        {
            await first.RunAsync(total / slices, record: true);
            await second.RunAsync(total / slices, record: true);
        }
    }

    private async Task RunAsync(TimeSpan length, bool record)
    {
        var times = new List<double>[clients];
        using var process = Process.GetCurrentProcess();
        TimeSpan cpu = process.TotalProcessorTime;
        var clock = Stopwatch.StartNew();
        await Task.WhenAll(Enumerable.Range(0, clients).Select(async i =>
        {
            times[i] = [];
            while (clock.Elapsed < length)
            {
                long t0 = Stopwatch.GetTimestamp();
                await call(i);
                times[i].Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
            }
        }));
        if (!record) return;
        _elapsed += clock.Elapsed;
        process.Refresh();
        _cpu += process.TotalProcessorTime - cpu;
        foreach (var list in times) _times.AddRange(list);
    }
}
