using Batik.Services.Hosting;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.DependencyInjection;

namespace Batik.Testing;

/// <summary>
/// A real services process on a loopback port with a fresh data folder, database (the folder's SQLite file, or a
/// fresh PostgreSQL database when <see cref="TestDatabase.Variable"/> names a server) and picture store (files in
/// the folder, or a fresh bucket when <see cref="TestObjectStore.Variable"/> names an S3 API), on a hand-moved clock.
/// The service test fixtures wrap it with the calls their backend speaks.
/// </summary>
public sealed class TestServices : IAsyncDisposable
{
    private readonly bool _keepDataDir;
    private RunningServices? _running;

    private TestServices(string dataDir, bool keepDataDir, TestDatabase database, TestObjectStore objects)
    {
        DataDir = dataDir;
        _keepDataDir = keepDataDir;
        Database = database;
        Objects = objects;
    }

    public string DataDir { get; }

    /// <summary>The database; kept with the data folder, for a second start on both.</summary>
    public TestDatabase Database { get; }

    /// <summary>The picture store (files, or a bucket); kept like <see cref="Database"/>.</summary>
    public TestObjectStore Objects { get; }

    public ManualTime Time { get; } = new();
    public RunningServices Running => _running!;

    /// <param name="titleId">The game backend's title the fixture's accounts sign in to.</param>
    /// <param name="folderPrefix">Names a fresh data folder, so a left-over one tells which tests made it.</param>
    /// <param name="settings">Settings over the defaults (the title, few password rounds) and <paramref name="fixtureSettings"/>.</param>
    /// <param name="fixtureSettings">The wrapping fixture's own defaults.</param>
    /// <param name="dataDir">An earlier start's folder, to start again on the same data; it is removed on dispose.</param>
    /// <param name="keepDataDir">Leaves the folder, the database and the store in place on dispose, for a second start.</param>
    /// <param name="database">An earlier start's database (or one shared by several), instead of a fresh one; dropped on dispose.</param>
    /// <param name="objects">Likewise for the picture store.</param>
    public static async Task<TestServices> StartAsync(string titleId, string folderPrefix, IDictionary<string, string?>? settings = null,
        IDictionary<string, string?>? fixtureSettings = null, string? assetsDir = null, string? dataDir = null, bool keepDataDir = false,
        TestDatabase? database = null, TestObjectStore? objects = null)
    {
        var services = new TestServices(dataDir ?? Directory.CreateTempSubdirectory(folderPrefix).FullName, keepDataDir,
            database ?? TestDatabase.Create(), objects ?? TestObjectStore.Create());
        services._running = await ServicesHost.StartAsync(new ServicesHostOptions
        {
            DataDir = services.DataDir,
            Database = services.Database.ConnectionString,
            ObjectStore = services.Objects.ServicesAddress,
            AssetsDir = assetsDir ?? Path.Combine(services.DataDir, "no-assets"),
            Settings = Settings(titleId, fixtureSettings, settings),
            ConfigureServices = s => s.AddSingleton<TimeProvider>(services.Time),
        });
        return services;
    }

    private static Dictionary<string, string?> Settings(string titleId, params IDictionary<string, string?>?[] layers)
    {
        var all = new Dictionary<string, string?>
        {
            ["GameBackend:TitleId"] = titleId,
            ["GameBackend:PasswordIterations"] = "1000",
        };
        foreach (var layer in layers)
            foreach (var (k, v) in layer ?? new Dictionary<string, string?>()) all[k] = v;
        return all;
    }

    public async ValueTask DisposeAsync()
    {
        if (_running is not null) await _running.DisposeAsync();
        SqliteConnection.ClearAllPools();
        if (_keepDataDir) return;
        Database.Dispose();
        Objects.Dispose();
        try { Directory.Delete(DataDir, recursive: true); } catch (IOException) { }
    }
}
