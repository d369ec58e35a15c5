using System.Net.Http.Json;
using System.Text.Json;
using Batik.Services.GameBackend.Accounts;
using Batik.Services.Hosting;
using Microsoft.Extensions.DependencyInjection;

namespace Batik.Services.Sheet.Tests;

/// <summary>A real services process on a loopback port with a fresh SQLite file, and the calls the tests make.</summary>
public sealed class SheetServices : IAsyncLifetime
{
    public const string TitleId = "SHEETTEST";

    public string DataDir { get; } = Path.Combine(Path.GetTempPath(), "batik-sheet-tests", Guid.NewGuid().ToString("N"));
    public RunningServices Running { get; private set; } = null!;
    public HttpClient Http { get; } = new();
    public string SheetUrl => Running.Manifest["sheet"];
    public string BaseAddress => Running.BaseAddress;

    public async Task InitializeAsync() => Running = await Start();

    public Task<RunningServices> Start() => ServicesHost.StartAsync(new ServicesHostOptions
    {
        DataDir = DataDir,
        AssetsDir = Path.Combine(DataDir, "no-assets"),
        Settings = new Dictionary<string, string?> { ["GameBackend:TitleId"] = TitleId, ["GameBackend:PasswordIterations"] = "1000" },
    });

    public async Task DisposeAsync()
    {
        Http.Dispose();
        await Running.DisposeAsync();
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        try { Directory.Delete(DataDir, recursive: true); } catch (IOException) { }
    }

    /// <summary>Posts a urlencoded form; returns the status code and the body text.</summary>
    public async Task<(int Status, string Body)> PostForm(string url, params (string Name, string Value)[] fields)
    {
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
        var data = JsonDocument.Parse(await response.Content.ReadAsStringAsync()).RootElement.GetProperty("data");
        // Grants go to existing accounts only, so the role is granted once the account is registered.
        if (role != Roles.User) Running.Services.GetRequiredService<RoleGrants>().Grant(email, role);
        return (data.GetProperty("PlayFabId").GetString()!, data.GetProperty("SessionTicket").GetString()!);
    }

    public async Task<(int Status, string Body)> Get(string url, string? ticket = null)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, url);
        if (ticket is not null) request.Headers.Add("X-Authorization", ticket);
        using var response = await Http.SendAsync(request);
        return ((int)response.StatusCode, await response.Content.ReadAsStringAsync());
    }

    public IReadOnlyList<SheetRow> Rows() => Running.Services.GetRequiredService<SheetRowStore>().List();
}
