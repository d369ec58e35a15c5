/*
 * Runs either one writer or the kill loop, which starts this same program again as its writer. The
 * child gets a writer and a folder and prints an ack line per finished write; DrillRun reads those
 * lines, kills the child and checks what it stored. The exit code is 0 without problems, 1 with
 * problems and 2 for wrong arguments.
 */
using System.Globalization;
using Batik.CrashDrill;
using Batik.Testing;

// Usage:
//   Batik.CrashDrill <writer> <folder>            runs one writer until killed, printing "ack N" after each write
//   Batik.CrashDrill drill <writer|all|all-services> <rounds>  the kill -9 loop: rounds of start, random kill, check
// With BATIK_TEST_POSTGRES naming a PostgreSQL server, each writer's services share a fresh database there.
Batik.Engine.Log.ConsoleEnabled = false;
if (args.Length == 3 && args[0] == "drill") return await Drill(args[1], int.Parse(args[2], CultureInfo.InvariantCulture));
if (args.Length != 2 || !DrillWriters.Names.Contains(args[0]))
{
    Console.Error.WriteLine("usage: Batik.CrashDrill <" + string.Join("|", DrillWriters.Names) + "> <folder> | drill <writer|all> <rounds>");
    return 2;
}
// DrillRun knows only the ack lines that reached it, so each is flushed before the next write
// begins.
await DrillWriters.RunAsync(args[0], DrillPlace.Inherited(args[1]), n => { Console.Out.WriteLine("ack " + n.ToString(CultureInfo.InvariantCulture)); Console.Out.Flush(); });
return 0;

static async Task<int> Drill(string which, int rounds)
{
    int failures = 0;
    foreach (var writer in which switch { "all" => DrillWriters.Names, "all-services" => DrillWriters.ServicesNames, _ => [which] })
    {
        // Folder and database last through all rounds of a writer, since each restart goes on from
        // what the last kill left.
        var folder = Directory.CreateTempSubdirectory("batik-crash-" + writer + "-").FullName;
        using var database = TestDatabase.Create();
        var run = new DrillRun { Writer = writer, Folder = folder, Database = database.ConnectionString, Program = typeof(DrillRun).Assembly.Location, Seed = Environment.TickCount, MaxKillDelayMs = 400 };
        for (int i = 0; i < rounds; i++) await run.RoundAsync();
        foreach (var problem in run.Problems) Console.WriteLine($"{writer}: {problem}");
        // A round without any ack adds a problem but is not counted: 5 rounds with one such print
        // 4.
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"crash_{writer}_rounds: {run.Rounds} count\ncrash_{writer}_acknowledged_writes: {run.Acknowledged} count\ncrash_{writer}_lost_or_broken: {run.Problems.Count} count\ncrash_{writer}_leftover_temp_files: {run.LeftoversSeen} count"));
        if (writer == "designs") Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"crash_designs_pictures_without_record_found: {run.UnrecordedSeen} count"));
        failures += run.Problems.Count;
        Directory.Delete(folder, recursive: true);
    }
    return failures == 0 ? 0 : 1;
}
