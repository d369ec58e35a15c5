using Batik.Services.Hosting;

namespace Batik.Bench;

/// <summary>
/// The local services on loopback for one benchmark: a throwaway data folder without the sample catalogue, a
/// fast password hash, and one HTTP client for the benchmark's requests. Disposing stops them and removes the folder.
/// </summary>
internal sealed class BenchServices : IAsyncDisposable
{
    public RunningServices Running { get; }
    public string DataDir { get; }
    public HttpClient Http { get; }

    private BenchServices(RunningServices running, string dataDir, HttpClient http)
    {
        Running = running;
        DataDir = dataDir;
        Http = http;
    }

    /// <summary>The address or value the services list under <paramref name="key"/> ("storage", "gameBackend", ...).</summary>
    public string this[string key] => Running.Manifest[key];

    public static async Task<BenchServices> StartAsync(string name, int connections)
    {
        string dir = Path.Combine(Path.GetTempPath(), "batik-bench-" + name + "-" + Guid.NewGuid().ToString("N"));
        try
        {
            var running = await ServicesHost.StartAsync(new ServicesHostOptions
            {
                DataDir = dir,
                AssetsDir = Path.Combine(dir, "no-assets"),
                Settings = new Dictionary<string, string?> { ["GameBackend:PasswordIterations"] = "1000" },
            });
            return new BenchServices(running, dir, new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = connections }));
        }
        catch
        {
            RemoveFolder(dir);
            throw;
        }
    }

    public async ValueTask DisposeAsync()
    {
        Http.Dispose();
        await Running.DisposeAsync();
        RemoveFolder(DataDir);
    }

    private static void RemoveFolder(string dir)
    {
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }
}
