using System.Net.Http.Json;
using Batik.App.Kernel;
using Batik.Services.Hosting;
using Batik.Testing;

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

    /// <param name="withCatalogue">False starts with empty storage: no sample catalogue is seeded.</param>
    public static LiveServices Start(bool withCatalogue = true)
    {
        var dir = Directory.CreateTempSubdirectory("batik-services-").FullName;
        var running = ServicesHost.StartAsync(new ServicesHostOptions
        {
            DataDir = dir,
            AssetsDir = withCatalogue ? null : Path.Combine(dir, "no-assets"),
            // A low hash cost keeps account tests fast; the hashing itself is the same code.
            Settings = new Dictionary<string, string?> { ["GameBackend:PasswordIterations"] = "1000" },
        }).GetAwaiter().GetResult();
        return new LiveServices(running, dir);
    }

    /// <summary>Registers an account over the game backend's API, then grants it a role the way an operator does.</summary>
    public void RegisterWithRole(string email, string password, string role)
    {
        Register(email, password);
        Grant(email, role);
    }

    /// <summary>Registers an account over the game backend's API, as another device would.</summary>
    public void Register(string email, string password)
    {
        using var http = new HttpClient();
        using var reply = http.PostAsJsonAsync(Running.Manifest["gameBackend"] + "/Client/RegisterPlayFabUser",
            new { Email = email, Password = password, Username = email.Split('@')[0], TitleId = Running.Manifest["titleId"] }).GetAwaiter().GetResult();
        reply.EnsureSuccessStatusCode();
    }

    /// <summary>Whether the game backend still accepts <paramref name="ticket"/> for a signed-in call.</summary>
    public bool TicketWorks(string ticket)
    {
        using var http = new HttpClient();
        using var request = new HttpRequestMessage(HttpMethod.Post, Running.Manifest["gameBackend"] + "/Client/GetAccountInfo") { Content = JsonContent.Create(new { }) };
        request.Headers.Add("X-Authorization", ticket);
        using var reply = http.Send(request);
        return reply.IsSuccessStatusCode;
    }

    /// <summary>Grants an elevated role to a registered account the way an operator does.</summary>
    public void Grant(string email, string role)
    {
        int rc = ServicesCommandLine.ChangeRole(true, email, role, DataDir, TextWriter.Null, TextWriter.Null);
        if (rc != 0) throw new InvalidOperationException($"grant-role failed with {rc}");
    }

    /// <summary>The stored objects the storage service keeps in its SQLite file, by path.</summary>
    public List<(string Path, string Owner, string Type, long Size, string Sha256)> StorageRecords() => StoredObjects.Read(DataDir);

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
