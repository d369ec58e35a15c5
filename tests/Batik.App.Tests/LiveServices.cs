using Batik.App.Kernel;
using Batik.Services.Hosting;

namespace Batik.App.Tests;

/// <summary>The real local services on loopback with a fresh SQLite file, as the app embeds them.</summary>
public sealed class LiveServices : IAsyncDisposable
{
    public RunningServices Running { get; }
    public string DataDir { get; }
    public ServiceEndpoints Endpoints { get; }

    private LiveServices(RunningServices running, string dataDir)
    {
        Running = running;
        DataDir = dataDir;
        Endpoints = ServiceEndpoints.FromValues(running.Manifest);
    }

    public static LiveServices Start()
    {
        var dir = Directory.CreateTempSubdirectory("batik-services-").FullName;
        var running = ServicesHost.StartAsync(new ServicesHostOptions
        {
            DataDir = dir,
            // A low hash cost keeps account tests fast; the hashing itself is the same code.
            Settings = new Dictionary<string, string?> { ["GameBackend:PasswordIterations"] = "1000" },
        }).GetAwaiter().GetResult();
        return new LiveServices(running, dir);
    }

    /// <summary>Grants an elevated role the way an operator does.</summary>
    public void Grant(string email, string role)
    {
        int rc = ServicesCommandLine.ChangeRole(true, email, role, DataDir, TextWriter.Null, TextWriter.Null);
        if (rc != 0) throw new InvalidOperationException($"grant-role failed with {rc}");
    }

    public void Revoke(string email, string role) => ServicesCommandLine.ChangeRole(false, email, role, DataDir, TextWriter.Null, TextWriter.Null);

    public async ValueTask DisposeAsync()
    {
        await Running.DisposeAsync();
        // Each start copies the sample pictures into storage; do not leave them behind.
        try { Directory.Delete(DataDir, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
