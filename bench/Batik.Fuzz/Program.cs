using Batik.Fuzz;

// Usage:
//   Batik.Fuzz <target>                   under afl-fuzz (input on stdin, SharpFuzz's forkserver protocol)
//   Batik.Fuzz <target> --replay <dir>    runs every file of a folder once, in process (the regression check)
//   Batik.Fuzz --write-seeds <seeds dir>     writes the generated picture seeds (picture/, extraction-upload/)
// Under afl-fuzz no instrumented code may run before Fuzzer.OutOfProcess.Run sets up the shared memory.
if (args.Length == 2 && args[0] == "--write-seeds") { PictureSeeds.Write(args[1]); return 0; }
if (args.Length == 0 || !FuzzTargets.All.TryGetValue(args[0], out var target))
{
    Console.Error.WriteLine("usage: Batik.Fuzz <" + string.Join("|", FuzzTargets.All.Keys) + "> [--replay DIR]");
    return 2;
}
if (args.Length == 3 && args[1] == "--replay")
{
    Batik.Engine.Log.ConsoleEnabled = false;
    int failed = 0;
    foreach (var file in Directory.GetFiles(args[2]))
    {
        try { target(File.ReadAllBytes(file)); }
        catch (Exception e) { failed++; Console.WriteLine($"{Path.GetFileName(file)}: {e.GetType().Name}: {e.Message}"); }
    }
    return failed == 0 ? 0 : 1;
}
// afl keeps the input of a crash but not what was thrown; BATIK_FUZZ_CRASH_LOG names a file that gets it.
// Nor does it keep an input that took much memory without failing: BATIK_FUZZ_HEAVY_DIR gets each one that raised
// the process's peak resident memory by more than HeavyStepKib.
string? crashLog = Environment.GetEnvironmentVariable("BATIK_FUZZ_CRASH_LOG");
string? heavyDir = Environment.GetEnvironmentVariable("BATIK_FUZZ_HEAVY_DIR");
long peakKib = PeakMemory.Kib();
SharpFuzz.Fuzzer.OutOfProcess.Run(stream =>
{
    Batik.Engine.Log.ConsoleEnabled = false;
    using var buffer = new MemoryStream();
    stream.CopyTo(buffer);
    try { target(buffer.ToArray()); }
    catch (Exception e) when (crashLog != null)
    {
        File.AppendAllText(crashLog, $"--- pid {Environment.ProcessId}, {buffer.Length} bytes\n{e}\n");
        throw;
    }
    finally
    {
        if (heavyDir != null && PeakMemory.Kib() is var now && now - peakKib > PeakMemory.HeavyStepKib)
        {
            Directory.CreateDirectory(heavyDir);
            File.WriteAllBytes(Path.Combine(heavyDir, $"peak-{now / 1024}MiB-{Environment.ProcessId}-{Environment.TickCount64}"), buffer.ToArray());
        }
        peakKib = Math.Max(peakKib, PeakMemory.Kib());
    }
});
return 0;
