namespace Batik.Fuzz;

/// <summary>The process's peak resident memory as the kernel counts it (VmHWM), without any instrumented code.</summary>
public static class PeakMemory
{
    /// <summary>An input that raises the peak by more than this (256 MiB) in one run is kept.</summary>
    public const long HeavyStepKib = 256 * 1024;

    public static long Kib()
    {
        foreach (string line in File.ReadLines("/proc/self/status"))
            if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
                return long.Parse(line.AsSpan(6).Trim().TrimEnd("kB").Trim(), System.Globalization.CultureInfo.InvariantCulture);
        return 0;
    }
}
