using System.Net;
using System.Net.Http.Json;
using System.Text;
using System.Text.Json;
using Batik.Services.Hosting;
using Batik.Testing;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.DependencyInjection;

namespace Batik.Services.Storage.Tests;

/// <summary>
/// A real services process on a loopback port with a fresh data folder and database (the folder's SQLite file,
/// or a fresh PostgreSQL database when <see cref="TestDatabase.Variable"/> names a server) and picture store (files
/// in the folder, or a fresh bucket when <see cref="TestObjectStore.Variable"/> names an S3 API), and helpers that speak
/// to it the way the app and the operator do: accounts through the game backend's Client API, grants through
/// the grant-role command, storage through its server functions and signed URLs.
/// </summary>
public sealed class StorageFixture : ServicesFixture
{
    public const string TitleId = "STORAGETEST";

    private StorageFixture(TestServices host) : base(host) { }

    public RunningServices Services => Host.Running;
    public string StorageBase => Services.Manifest["storage"];
    public string StorageKey => Services.Manifest["storageKey"];
    public string GameBackend => Services.Manifest["gameBackend"];
    public string StorageRoot => Path.Combine(DataDir, "storage");

    /// <param name="dataDir">An earlier fixture's folder, to start again on the same data; it is removed on dispose.</param>
    /// <param name="keepDataDir">Leaves the folder and the database in place on dispose, for a second start.</param>
    /// <param name="database">An earlier fixture's database (or one shared by several), instead of a fresh one; dropped on dispose.</param>
    /// <param name="objects">Likewise for the picture store.</param>
    public static async Task<StorageFixture> StartAsync(IDictionary<string, string?>? settings = null, string? assetsDir = null,
        string? dataDir = null, bool keepDataDir = false, TestDatabase? database = null, TestObjectStore? objects = null) =>
        new(await TestServices.StartAsync(TitleId, "batik-storage-tests-", settings, assetsDir: assetsDir,
            dataDir: dataDir, keepDataDir: keepDataDir, database: database, objects: objects));

    // --- accounts -------------------------------------------------------------

    /// <summary>Registers an account through the Client API; returns its player id and session ticket.</summary>
    public async Task<(string PlayFabId, string Ticket)> Register(string email)
    {
        var data = await ClientCall("RegisterPlayFabUser", new { Email = email, Password = "rahasia-123", Username = email.Split('@')[0], TitleId });
        return (data.GetProperty("PlayFabId").GetString()!, data.GetProperty("SessionTicket").GetString()!);
    }

    /// <summary>A guest: a custom-id sign-in that creates its account.</summary>
    public async Task<(string PlayFabId, string Ticket)> Guest(string customId)
    {
        var data = await ClientCall("LoginWithCustomID", new { CustomId = customId, CreateAccount = true, TitleId });
        return (data.GetProperty("PlayFabId").GetString()!, data.GetProperty("SessionTicket").GetString()!);
    }

    /// <summary>Registers an account and grants it a role the way the operator's command does.</summary>
    public async Task<(string PlayFabId, string Ticket)> RegisterWithRole(string email, string role)
    {
        var account = await Register(email);
        Assert.Equal(0, ChangeRole(true, email, role));
        return account;
    }

    /// <summary>The operator's grant-role or revoke-role command on this fixture's data.</summary>
    public int ChangeRole(bool grant, string account, string role) =>
        ServicesCommandLine.ChangeRole(grant, account, role, DataDir, TextWriter.Null, TextWriter.Null, Database.ConnectionString);

    private Task<JsonElement> ClientCall(string operation, object body) => PlayerCall(null, operation, body);

    /// <summary>A game backend Client call, as the player holding <paramref name="ticket"/>; its data.</summary>
    public async Task<JsonElement> PlayerCall(string? ticket, string operation, object body)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, GameBackend + "/Client/" + operation) { Content = JsonContent.Create(body) };
        if (ticket is not null) request.Headers.Add("X-Authorization", ticket);
        using var response = await Http.SendAsync(request);
        var json = await response.Content.ReadFromJsonAsync<JsonElement>();
        Assert.True(response.IsSuccessStatusCode, $"{operation}: {json}");
        return json.GetProperty("data").Clone();
    }

    // --- storage --------------------------------------------------------------

    /// <summary>Calls a server function as the app does; <paramref name="body"/> may be raw JSON text.</summary>
    public async Task<(HttpStatusCode Status, JsonElement Body)> Function(string name, object body, string? key = null, bool bearer = true)
    {
        key ??= StorageKey;
        using var request = new HttpRequestMessage(HttpMethod.Post, StorageBase + "/functions/v1/" + name)
        {
            Content = new StringContent(body as string ?? JsonSerializer.Serialize(body), Encoding.UTF8, "application/json"),
        };
        request.Headers.TryAddWithoutValidation("apikey", key);
        if (bearer) request.Headers.TryAddWithoutValidation("Authorization", "Bearer " + key);
        using var response = await Http.SendAsync(request);
        string text = await response.Content.ReadAsStringAsync();
        return (response.StatusCode, JsonDocument.Parse(text).RootElement.Clone());
    }

    public Task<(HttpStatusCode Status, JsonElement Body)> UploadUrl(string ticket, string path) =>
        Function("get-upload-url", new { playFabSessionTicket = ticket, path });

    public Task<(HttpStatusCode Status, JsonElement Body)> DownloadUrl(string ticket, string path) =>
        Function("get-download-url", new { playFabSessionTicket = ticket, path });

    public async Task<string> SignedUrl(string function, string ticket, string path)
    {
        var (status, body) = await Function(function, new { playFabSessionTicket = ticket, path });
        Assert.True(status == HttpStatusCode.OK, $"{function} {path}: {(int)status} {body}");
        return body.GetProperty("signedUrl").GetString()!;
    }

    /// <summary>Joins a relative signed URL to the storage base the way the client does.</summary>
    public string Absolute(string url) => url.StartsWith("http", StringComparison.Ordinal) ? url : StorageBase.TrimEnd('/') + "/" + url.TrimStart('/');

    public async Task<(HttpStatusCode Status, string Body)> Put(string signedUrl, byte[] data, string contentType = "image/png", bool sendLength = true)
    {
        HttpContent content = sendLength ? new ByteArrayContent(data) : new StreamContent(new UnknownLengthStream(data));
        content.Headers.ContentType = new System.Net.Http.Headers.MediaTypeHeaderValue(contentType);
        using var request = new HttpRequestMessage(HttpMethod.Put, Absolute(signedUrl)) { Content = content };
        request.Headers.TryAddWithoutValidation("x-upsert", "true");
        using var response = await Http.SendAsync(request);
        return (response.StatusCode, await response.Content.ReadAsStringAsync());
    }

    public async Task<(HttpStatusCode Status, byte[] Data, string? ContentType)> Get(string signedUrl)
    {
        using var response = await Http.GetAsync(Absolute(signedUrl));
        return (response.StatusCode, await response.Content.ReadAsByteArrayAsync(), response.Content.Headers.ContentType?.MediaType);
    }

    /// <summary>Uploads through both steps and returns the stored path.</summary>
    public async Task Upload(string ticket, string path, byte[] data)
    {
        string url = await SignedUrl("get-upload-url", ticket, path);
        var (status, body) = await Put(url, data);
        Assert.True(status == HttpStatusCode.OK, $"PUT {path}: {(int)status} {body}");
    }

    // --- what is stored -------------------------------------------------------

    /// <summary>
    /// What is stored, as names relative to the storage folder: every file below it (temporary ones included), and
    /// on S3 every key of the bucket without its version, so one picture reads the same on both stores.
    /// </summary>
    public string[] StoredFiles() => StoredContents().Select(c => c.Name).ToArray();

    /// <summary>The names of <see cref="StoredFiles"/> with their bytes.</summary>
    public List<(string Name, byte[] Data)> StoredContents()
    {
        var all = Directory.Exists(StorageRoot)
            ? Directory.GetFiles(StorageRoot, "*", SearchOption.AllDirectories).Select(f => (Path.GetRelativePath(StorageRoot, f), File.ReadAllBytes(f))).ToList()
            : [];
        all.AddRange(Objects.Contents().Select(c => (c.Key[..c.Key.LastIndexOf('/')], c.Data)));
        return all.OrderBy(c => c.Item1, StringComparer.Ordinal).ToList();
    }

    /// <summary>Every object record, by path, read from the running services' database.</summary>
    public List<(string Path, string Owner, string Type, long Size, string Sha256)> Records() =>
        Services.Services.GetRequiredService<ServicesDatabase>().Read(c => StoredObjects.Read(c));

    /// <summary>
    /// Stops the services and loses their database the way an operator might: deleted, or emptied (a SQLite file
    /// cut to nothing). A PostgreSQL database is dropped and created again in both cases.
    /// </summary>
    public async Task LoseDatabase(bool deleted)
    {
        await Services.DisposeAsync();
        SqliteConnection.ClearAllPools();
        Database.Recreate();
        foreach (string file in Directory.GetFiles(DataDir, ServicesDatabase.FileName + "*"))
            if (deleted || !file.EndsWith(".db", StringComparison.Ordinal)) File.Delete(file);
            else File.WriteAllBytes(file, []);
    }

    /// <summary>A body without Content-Length, sent chunked, so the size limit must hold while streaming.</summary>
    private sealed class UnknownLengthStream(byte[] data) : MemoryStream(data)
    {
        public override bool CanSeek => false;
        public override long Length => throw new NotSupportedException();
        public override long Position { get => base.Position; set => throw new NotSupportedException(); }
    }
}
