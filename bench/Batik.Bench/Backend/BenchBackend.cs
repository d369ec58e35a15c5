using Batik.Services.Hosting;

namespace Batik.Bench.Backend;

/// <summary>
/// The services on loopback in a throwaway data folder with the bench's players registered, each with its session
/// ticket. Disposing stops the services and removes the folder.
/// </summary>
internal sealed class BenchBackend : IAsyncDisposable
{
    private BenchBackend(RunningServices services, string dir, HttpClient http)
    {
        Services = services;
        Dir = dir;
        Http = http;
        TitleId = services.Manifest["titleId"];
        Api = services.Manifest["gameBackend"] + "/Client/";
    }

    public RunningServices Services { get; }
    public string Dir { get; }
    public HttpClient Http { get; }
    public string TitleId { get; }

    /// <summary>The client API's address, ending in "/Client/".</summary>
    public string Api { get; }

    public string[] Tickets { get; private set; } = [];

    public static async Task<BenchBackend> StartAsync(int players)
    {
        string dir = Path.Combine(Path.GetTempPath(), "batik-bench-backend-" + Guid.NewGuid().ToString("N"));
        var services = await ServicesHost.StartAsync(new ServicesHostOptions
        {
            DataDir = dir,
            AssetsDir = Path.Combine(dir, "no-assets"),
            // Every sign-in succeeds, so the failure limits never count; the bench accounts are registered
            // from one address at once, which the registration limit would rightly take for an attack.
            Settings = new Dictionary<string, string?> { ["GameBackend:RegistrationsPerAddress"] = "1000", ["GameBackend:RegistrationsTotal"] = "1000" },
        });
        var backend = new BenchBackend(services, dir, new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = players * 2 }));
        try
        {
            backend.Tickets = await backend.RegisterAsync(players);
            return backend;
        }
        catch
        {
            await backend.DisposeAsync();
            throw;
        }
    }

    private Task<string[]> RegisterAsync(int players) => Task.WhenAll(Enumerable.Range(0, players).Select(async i =>
    {
        var reply = await GameBackendBench.Post(Http, Api + "RegisterPlayFabUser", new { Email = $"bench{i}@example.com", Password = "bench-password", Username = $"bench{i}", TitleId }, null);
        return reply.GetProperty("data").GetProperty("SessionTicket").GetString()!;
    }));

    public async ValueTask DisposeAsync()
    {
        Http.Dispose();
        await Services.StopAsync();
        await Services.DisposeAsync();
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        try { Directory.Delete(Dir, true); } catch (IOException) { }
    }
}
