/*
 * Hosts the services for the tests of this project and wraps the HTTP calls they share.
 * InitializeAsync has to finish first, since the addresses, the row list and most calls read from
 * Running. Start may be called again for a second run over the same directory, database and
 * picture store, which is how tests check what survives a restart. PostForm, PostMultipart and Get
 * return the status for the test to judge, while Client and Upload fail the test themselves when
 * the services refuse.
 */
using System.Net.Http.Json;
using System.Text.Json;
using Batik.Services.GameBackend.Accounts;
using Batik.Services.Hosting;
using Microsoft.Extensions.DependencyInjection;

namespace Batik.Services.Sheet.Tests;

/// <summary>
/// A real services process on a loopback port with a fresh SQLite file (or PostgreSQL database, see
/// <see cref="Batik.Testing.TestDatabase"/>) and picture store (files, or a bucket: <see cref="Batik.Testing.TestObjectStore"/>),
/// and the calls the tests make.
/// </summary>
public sealed class SheetServices(string? assetsDir = null) : IAsyncLifetime
{
    public const string TitleId = "SHEETTEST";

    /// <summary>
    /// A random name per instance keeps test cases that run side by side out of each other's files.
    /// </summary>
    public string DataDir { get; } = Path.Combine(Path.GetTempPath(), "batik-sheet-tests", Guid.NewGuid().ToString("N"));
    public Batik.Testing.TestDatabase Database { get; } = Batik.Testing.TestDatabase.Create();
    public Batik.Testing.TestObjectStore Objects { get; } = Batik.Testing.TestObjectStore.Create();
    /// <summary>
    /// Null until InitializeAsync has run. Start does not replace it, so after a restart it still
    /// refers to the first run.
    /// </summary>
    public RunningServices Running { get; private set; } = null!;
    public HttpClient Http { get; } = new();
    public string SheetUrl => Running.Manifest["sheet"];
    public string BaseAddress => Running.BaseAddress;

    public async Task InitializeAsync() => Running = await Start();

    /// <summary>
    /// Gives a new run over the same stored data without touching Running; a caller other than
    /// InitializeAsync must dispose the result. Without an assets directory it points at a
    /// "no-assets" path that is not created here, so tests that pass none begin with no rows.
    /// </summary>
    public Task<RunningServices> Start() => ServicesHost.StartAsync(new ServicesHostOptions
    {
        DataDir = DataDir,
        Database = Database.ConnectionString,
        ObjectStore = Objects.Address?.ToString(),
        AssetsDir = assetsDir ?? Path.Combine(DataDir, "no-assets"),
        Settings = new Dictionary<string, string?> { ["GameBackend:TitleId"] = TitleId, ["GameBackend:PasswordIterations"] = "1000" },
        ConfigureServices = s => s.AddSingleton<Batik.Services.Dashboard.IPictureQualityRater, Batik.Desktop.TrackerPictureQualityRater>(),
    });

    public async Task DisposeAsync()
    {
        Http.Dispose();
        await Running.DisposeAsync();
        // Pooled SQLite connections keep the database file open after the services stop, so they
        // are closed before the directory is deleted.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        Database.Dispose();
        Objects.Dispose();
        // A file still in use or a directory that does not exist raises an IOException, and
        // neither should fail a test that has passed.
        try { Directory.Delete(DataDir, recursive: true); } catch (IOException) { }
    }

    /// <summary>Posts a urlencoded form; returns the status code and the body text.</summary>
    public async Task<(int Status, string Body)> PostForm(string url, params (string Name, string Value)[] fields)
    {
        // The fields stay a list of pairs and not a dictionary, so a test can send the same name
        // twice.
        using var content = new FormUrlEncodedContent(fields.Select(f => KeyValuePair.Create(f.Name, f.Value)));
        using var response = await Http.PostAsync(url, content);
        return ((int)response.StatusCode, await response.Content.ReadAsStringAsync());
    }

    public async Task<(int Status, string Body)> PostMultipart(string url, params (string Name, string Value)[] fields)
    {
        using var content = new MultipartFormDataContent();
        foreach (var (name, value) in fields) content.Add(new StringContent(value), name);
        using var response = await Http.PostAsync(url, content);
        return ((int)response.StatusCode, await response.Content.ReadAsStringAsync());
    }

    /// <summary>Registers an account, grants it <paramref name="role"/> (unless "User") and returns its player id and ticket.</summary>
    public async Task<(string PlayFabId, string Ticket)> Account(string email, string role = Roles.User, string password = "secret-pass")
    {
        using var response = await Http.PostAsJsonAsync(Running.Manifest["gameBackend"] + "/Client/RegisterPlayFabUser",
            new { Email = email, Password = password, Username = email.Split('@')[0], TitleId });
        // The status is not checked: a refused registration shows up as an exception here or
        // below, when an expected property is missing.
        var data = JsonDocument.Parse(await response.Content.ReadAsStringAsync()).RootElement.GetProperty("data");
        // Grants go to existing accounts only, so the role is granted once the account is registered.
        if (role != Roles.User) Running.Services.GetRequiredService<RoleGrants>().Grant(email, role);
        // The ticket was issued before the grant, so tests that use it for role-bound requests
        // rely on roles being looked up when the request arrives.
        return (data.GetProperty("PlayFabId").GetString()!, data.GetProperty("SessionTicket").GetString()!);
    }

    public async Task<(int Status, string Body)> Get(string url, string? ticket = null)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, url);
        // Without a ticket the header is left out entirely, which is how tests make an anonymous
        // request.
        if (ticket is not null) request.Headers.Add("X-Authorization", ticket);
        using var response = await Http.SendAsync(request);
        return ((int)response.StatusCode, await response.Content.ReadAsStringAsync());
    }

    /// <summary>Calls the game backend as the player with <paramref name="ticket"/>; returns the answer's "data".</summary>
    public async Task<JsonElement> Client(string operation, object body, string ticket)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, Running.Manifest["gameBackend"] + "/Client/" + operation) { Content = JsonContent.Create(body) };
        request.Headers.Add("X-Authorization", ticket);
        using var response = await Http.SendAsync(request);
        var root = JsonDocument.Parse(await response.Content.ReadAsStringAsync()).RootElement;
        // The body is parsed first so that a refusal prints the backend's own answer in the
        // failure message.
        Assert.True(response.IsSuccessStatusCode, root.ToString());
        return root.GetProperty("data").Clone();
    }

    /// <summary>Stores a picture the way the app does: a signed upload address from the storage function, then a PUT.</summary>
    public async Task Upload(string ticket, string path, byte[] bytes, string contentType)
    {
        string storage = Running.Manifest["storage"], key = Running.Manifest["storageKey"];
        using var ask = new HttpRequestMessage(HttpMethod.Post, storage + "/functions/v1/get-upload-url")
        {
            Content = JsonContent.Create(new { playFabSessionTicket = ticket, path }),
        };
        ask.Headers.Add("apikey", key);
        ask.Headers.Add("Authorization", "Bearer " + key);
        using var answer = await Http.SendAsync(ask);
        // A refusal has no signedUrl, so it ends the test here with an exception.
        string signed = JsonDocument.Parse(await answer.Content.ReadAsStringAsync()).RootElement.GetProperty("signedUrl").GetString()!;
        // The signed address may be absolute or relative to the storage address. Trimming the
        // leading slash lets "/a/b" and "a/b" both become storage + "/a/b".
        using var put = new HttpRequestMessage(HttpMethod.Put, signed.StartsWith("http", StringComparison.Ordinal) ? signed : storage + "/" + signed.TrimStart('/'))
        {
            Content = new ByteArrayContent(bytes),
        };
        put.Content.Headers.ContentType = new System.Net.Http.Headers.MediaTypeHeaderValue(contentType);
        put.Headers.Add("x-upsert", "true");
        using var stored = await Http.SendAsync(put);
        Assert.True(stored.IsSuccessStatusCode, await stored.Content.ReadAsStringAsync());
    }

    /// <summary>
    /// Reads the store inside the running process, not over HTTP, so tests see the rows themselves
    /// whatever the web answers claim.
    /// </summary>
    public IReadOnlyList<SheetRow> Rows() => Running.Services.GetRequiredService<SheetRowStore>().List();
}
