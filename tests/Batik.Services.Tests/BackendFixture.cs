/*
 * Runs the services host inside the test process and gives tests short helpers for calling it.
 * InitializeAsync must finish before anything that uses Services, and DisposeAsync ends the run.
 * Client and Server build a URL and a credential header and pass them to Post, which returns an
 * ApiReply; Register, Login, Script and Catalogue are built on Client. Operator and SecretKey
 * bypass HTTP and work directly on the same data folder and database. Fixtures that share a
 * database also share its clock, and the one that created the database must be disposed last.
 */
using System.Net.Http.Json;
using System.Text.Json;
using Batik.Services.Hosting;
using Batik.Testing;
using Microsoft.Extensions.DependencyInjection;

namespace Batik.Services.Tests;

/// <summary>
/// A real services process per test: Kestrel on a loopback port chosen by the system and a fresh SQLite
/// file in its own folder. The password hash cost is lowered to keep tests fast.
/// </summary>
public sealed class BackendFixture : IAsyncLifetime
{
    /// <summary>
    /// Both configured on the host and sent with registrations and logins, so the two always agree
    /// unless a test sends another value.
    /// </summary>
    public const string TitleId = "TESTTITLE";
    private readonly string? _assetsDir;
    private readonly Dictionary<string, string?> _extraSettings;

    public BackendFixture(string? assetsDir = null, Dictionary<string, string?>? settings = null)
        : this(assetsDir, settings, TestDatabase.Create(), ownsDatabase: true) { }

    /// <summary>A second instance on <paramref name="sharing"/>'s database with a data folder of its own, as behind a load balancer.</summary>
    public BackendFixture(BackendFixture sharing) : this(sharing._assetsDir, sharing._extraSettings, sharing.Database, ownsDatabase: false) =>
        Time = sharing.Time;

    /// <summary>
    /// Only works out the folder path; the random name keeps tests that run in parallel apart.
    /// </summary>
    private BackendFixture(string? assetsDir, Dictionary<string, string?>? settings, TestDatabase database, bool ownsDatabase)
    {
        _assetsDir = assetsDir;
        _extraSettings = settings ?? [];
        DataDir = Path.Combine(Path.GetTempPath(), "batik-backend-tests", Guid.NewGuid().ToString("N"));
        Database = database;
        _ownsDatabase = ownsDatabase;
    }

    /// <summary>
    /// True only for the fixture that created the database, so that disposing a sharing instance
    /// does not remove it from under the other.
    /// </summary>
    private readonly bool _ownsDatabase;

    public string DataDir { get; }
    public TestDatabase Database { get; }
    /// <summary>
    /// The sharing constructor replaces this clock with the other fixture's, so advancing either
    /// moves both.
    /// </summary>
    public ManualTime Time { get; } = new();
    /// <summary>
    /// Null until InitializeAsync has run.
    /// </summary>
    public RunningServices Services { get; private set; } = null!;
    public HttpClient Http { get; } = new();
    public string GameBackend => Services.Manifest["gameBackend"];

    public async Task InitializeAsync()
    {
        var settings = new Dictionary<string, string?>
        {
            ["GameBackend:TitleId"] = TitleId,
            ["GameBackend:PasswordIterations"] = "1000",
        };
        // Applied last so that a test can override the defaults, as ConcurrentSignInTests does
        // when it raises the iterations from 1000 to 200000.
        foreach (var (k, v) in _extraSettings) settings[k] = v;
        Services = await ServicesHost.StartAsync(new ServicesHostOptions
        {
            DataDir = DataDir,
            Database = Database.ConnectionString,
            AssetsDir = _assetsDir ?? Path.Combine(DataDir, "no-assets"),
            Settings = settings,
            ConfigureServices = s => s.AddSingleton<TimeProvider>(Time),
        });
    }

    public async Task DisposeAsync()
    {
        Http.Dispose();
        await Services.DisposeAsync();
        // Pooled connections keep database files open, which on Windows would block the deletion
        // below.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        if (_ownsDatabase) Database.Dispose();
        // A folder that is missing or still in use raises an IOException, which is ignored so that
        // cleanup does not fail a test.
        try { Directory.Delete(DataDir, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// A null ticket sends no header, while an empty one sends the header with an empty value.
    /// </summary>
    public Task<ApiReply> Client(string operation, object body, string? ticket = null) =>
        Post(GameBackend + "/Client/" + operation, body, ticket is null ? [] : [("X-Authorization", ticket)]);

    public Task<ApiReply> Server(string operation, object body, string? secretKey) =>
        Post(GameBackend + "/Server/" + operation, body, secretKey is null ? [] : [("X-SecretKey", secretKey)]);

    public async Task<ApiReply> Post(string url, object body, IEnumerable<(string, string)> headers)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, url);
        // A string is sent unchanged, which allows malformed JSON. Other bodies use the web
        // serializer defaults, so a property written as Email travels as "email", while dictionary
        // keys keep their spelling.
        request.Content = body is string raw ? new StringContent(raw, System.Text.Encoding.UTF8, "application/json") : JsonContent.Create(body);
        // Skips the client's header validation so that odd tickets reach the server and do not
        // throw here.
        foreach (var (name, value) in headers) request.Headers.TryAddWithoutValidation(name, value);
        using var response = await Http.SendAsync(request);
        string text = await response.Content.ReadAsStringAsync();
        // Clone makes the element independent of its document. A body that is not JSON throws
        // here, before any assertion.
        return new ApiReply(response.StatusCode, JsonDocument.Parse(text).RootElement.Clone());
    }

    /// <summary>Registers an account (user name from the e-mail) and returns its player id and session ticket.</summary>
    public async Task<(string PlayFabId, string Ticket)> Register(string email, string password = "secret-pass")
    {
        var reply = (await Client("RegisterPlayFabUser", new { Email = email, Password = password, Username = email.Split('@')[0], TitleId })).EnsureOk();
        return (reply.Data.GetProperty("PlayFabId").GetString()!, reply.Data.GetProperty("SessionTicket").GetString()!);
    }

    public Task<ApiReply> Login(string email, string password) =>
        Client("LoginWithEmailAddress", new { Email = email, Password = password, TitleId });

    /// <summary>Runs the operator command exactly as the command line does.</summary>
    public async Task<int> Operator(params string[] args)
    {
        var output = new StringWriter();
        string[] database = Database.ConnectionString is { } cs ? ["--database", cs] : [];
        // Returns the exit code, where 0 is success; the command's output is collected but not
        // shown.
        return await ServicesCommandLine.RunAsync([.. args, "--data-dir", DataDir, .. database], output, output);
    }

    public Task<ApiReply> Script(string ticket, string function, object parameter) =>
        Client("ExecuteCloudScript", new { FunctionName = function, FunctionParameter = parameter }, ticket);

    public async Task<JsonElement> Catalogue(string ticket)
    {
        var reply = (await Client("GetTitleData", new { Keys = new[] { "MOTIF_LIST" } }, ticket)).EnsureOk();
        // The MOTIF_LIST value is itself a string of JSON, so it is parsed a second time to reach
        // its items.
        return JsonDocument.Parse(reply.Data.GetProperty("Data").GetProperty("MOTIF_LIST").GetString()!).RootElement.GetProperty("items").Clone();
    }

    public string SecretKey()
    {
        // Without a connection string the key is read from a JSON file in the data folder;
        // otherwise it comes from the database, through a connection opened just for this call.
        if (Database.ConnectionString is null)
            return JsonDocument.Parse(File.ReadAllText(Path.Combine(DataDir, ServerSecrets.FileName))).RootElement.GetProperty("gameBackendSecretKey").GetString()!;
        using var db = new ServicesDatabase(DataDir, Database.ConnectionString);
        return new ServerSecrets(db).GetOrCreate("gameBackendSecretKey");
    }
}
