using Batik.CrashDrill;
using Batik.Testing;

namespace Batik.App.Tests.Reliability;

/// <summary>
/// Kill -9 of a process in the middle of the app's and the services' writes (user data, the motif list, design
/// saves, sheet rows): after each kill the folder is readable, the services' database passes SQLite's integrity
/// check, nothing half-written shows, and every acknowledged write reads back. With BATIK_TEST_POSTGRES set (the
/// PostgreSQL pass of scripts/test.sh) the services writers share a fresh PostgreSQL database of their own instead,
/// checked by the read-back after a restart. A few rounds here; the long loop is scripts/crash-drill.sh.
/// </summary>
public class CrashSafetyTests
{
    private static string DrillProgram => Path.Combine(AppContext.BaseDirectory, "Batik.CrashDrill.dll");

    [Theory]
    [InlineData("settings", 3)]
    [InlineData("album", 3)]
    [InlineData("capture", 3)]
    [InlineData("export", 3)]
    [InlineData("services", 2)]
    [InlineData("motifs", 2)]
    [InlineData("designs", 2)]
    [InlineData("sheet", 2)]
    public async Task AKilledWriterLeavesEveryAcknowledgedWriteReadable(string writer, int rounds)
    {
        var folder = Directory.CreateTempSubdirectory("batik-crash-").FullName;
        using var database = TestDatabase.Create();
        try
        {
            var run = new DrillRun { Writer = writer, Folder = folder, Database = database.ConnectionString, Program = DrillProgram, Seed = 22 };
            for (int i = 0; i < rounds; i++) await run.RoundAsync();
            Assert.Empty(run.Problems);
            Assert.Equal(rounds, run.Rounds);
            Assert.True(run.Acknowledged >= rounds);
        }
        finally { Directory.Delete(folder, recursive: true); }
    }

    [Theory]
    [InlineData("settings")]
    [InlineData("album")]
    [InlineData("capture")]
    [InlineData("export")]
    public async Task TemporariesLeftByKilledWritesAreSweptByTheNextRun(string writer)
    {
        var folder = Directory.CreateTempSubdirectory("batik-crash-").FullName;
        try
        {
            var run = new DrillRun { Writer = writer, Folder = folder, Program = DrillProgram, Seed = 5, MaxKillDelayMs = 60 };
            for (int i = 0; i < 4; i++) await run.RoundAsync();
            run.AgeLeftovers();
            await run.RoundAsync();
            Assert.Empty(run.Problems);
            // Only the last kill's temporary may be there: it is young, and may be another writer's.
            Assert.True(DrillCheck.Leftovers(folder) <= 1, DrillCheck.Leftovers(folder) + " temporaries kept");
        }
        finally { Directory.Delete(folder, recursive: true); }
    }
}
