using System.Diagnostics;
using System.Globalization;

namespace Batik.CrashDrill;

/// <summary>
/// Kill -9 loop against one writer: start it, let it complete at least one write, kill it at a random moment,
/// check the folder, start it again on the same folder. Used by the bounded test and by the long drill script.
/// </summary>
public sealed class DrillRun
{
    public required string Writer { get; init; }
    public required string Folder { get; init; }
    /// <summary>The drill program (Batik.CrashDrill.dll).</summary>
    public required string Program { get; init; }
    /// <summary>The PostgreSQL database the services writers share (each kill leaves it to the next start); null: SQLite.</summary>
    public string? Database { get; init; }
    public int Seed { get; init; } = 1;
    /// <summary>Longest wait after the first acknowledged write before the kill.</summary>
    public int MaxKillDelayMs { get; init; } = 200;

    public int Rounds { get; private set; }
    public int Acknowledged { get; private set; }
    public int LeftoversSeen { get; private set; }
    /// <summary>Pictures found stored without their record after the kills (removed by the next start; on PostgreSQL those kept so far).</summary>
    public long UnrecordedSeen { get; private set; }
    public List<string> Problems { get; } = new();

    /// <summary>Makes the temporaries left so far look old, as after a restart a while later.</summary>
    public void AgeLeftovers()
    {
        foreach (var file in Directory.EnumerateFiles(Folder, "*", SearchOption.AllDirectories))
            if (file.EndsWith(".tmp", StringComparison.Ordinal) || file.EndsWith(".part", StringComparison.Ordinal))
                File.SetLastWriteTimeUtc(file, DateTime.UtcNow.AddMinutes(-5));
    }

    public async Task RoundAsync()
    {
        var random = new Random(Seed * 7919 + Rounds);
        int lastAck = 0;
        var start = new ProcessStartInfo("dotnet", ["exec", Program, Writer, Folder])
        {
            RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
        };
        start.Environment[DrillPlace.DatabaseVariable] = Database;
        using var process = Process.Start(start)!;
        var firstAck = new TaskCompletionSource();
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data is { } line && line.StartsWith("ack ", StringComparison.Ordinal))
            {
                Volatile.Write(ref lastAck, int.Parse(line[4..], CultureInfo.InvariantCulture));
                firstAck.TrySetResult();
            }
        };
        process.BeginOutputReadLine();
        var started = await Task.WhenAny(firstAck.Task, process.WaitForExitAsync(), Task.Delay(TimeSpan.FromSeconds(60)));
        if (started != firstAck.Task)
        {
            Problems.Add($"{Writer} wrote nothing: {await process.StandardError.ReadToEndAsync()}");
            if (!process.HasExited) process.Kill(entireProcessTree: true);
            return;
        }
        await Task.Delay(random.Next(MaxKillDelayMs + 1));
        // Kill sends SIGKILL on Linux: no finally blocks, no flushes, as a crash or a power cut of the process.
        process.Kill(entireProcessTree: true);
        await process.WaitForExitAsync();
        int acked = Volatile.Read(ref lastAck);
        Rounds++;
        Acknowledged = DrillWriters.NumbersOn(Writer) ? acked : Acknowledged + acked;
        var place = new DrillPlace(Folder, Database);
        long unrecorded = DrillCheck.Unrecorded(Writer, place);
        // SQLite's next start removes them all; a shared database keeps them a day, so there they add up by themselves.
        UnrecordedSeen = place.OnPostgres ? unrecorded : UnrecordedSeen + unrecorded;
        foreach (var problem in await DrillCheck.VerifyAsync(Writer, place, Acknowledged, acked))
            Problems.Add(DrillCheck.Describe(Rounds, acked) + ": " + problem);
        LeftoversSeen = DrillCheck.Leftovers(Folder);
    }
}
