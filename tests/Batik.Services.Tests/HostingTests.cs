/*
 * Exercises a running backend over HTTP, covering its start-up files, its restart and its handling
 * of bad input. The tests reach the host through the inherited `B` fixture and mostly call
 * operations through its `Client` helper, which yields a status, an error name and a JSON body.
 * Where that helper would hide what matters, such as the HTTP method, a broken body or a second
 * host, a test builds the request itself or posts to an explicit address. Tests that need a
 * signed-in caller register an account first and pass its ticket on.
 */
using System.Net;
using System.Text.Json;
using Batik.Services.Hosting;

namespace Batik.Services.Tests;

public sealed class HostingTests : BackendTest
{
    [Fact]
    public async Task StartWritesServicesJsonAndKeepsTheSecretInAnOwnerOnlyFile()
    {
        // The manifest is read back from disk, not from the host object, so this checks what
        // another program would find in the data folder.
        var manifest = JsonDocument.Parse(await File.ReadAllTextAsync(Path.Combine(B.DataDir, ServicesHost.ManifestFileName))).RootElement;
        Assert.Equal(B.Services.BaseAddress + "/gamebackend", manifest.GetProperty("gameBackend").GetString());
        Assert.StartsWith("http://127.0.0.1:", B.Services.BaseAddress);
        Assert.Equal(BackendFixture.TitleId, manifest.GetProperty("titleId").GetString());
        Assert.Equal(B.Services.BaseAddress + "/imaging", manifest.GetProperty("imageBackend").GetString());
        Assert.Equal(B.Services.BaseAddress + "/imaging/dists", manifest.GetProperty("similarity").GetString());
        Assert.False(manifest.TryGetProperty("imageBackendKey", out _), "no key is configured, so none is written");

        string secret = B.SecretKey();
        Assert.True(secret.Length >= 43);
        // The check covers the raw JSON text, so the secret may not appear under any property
        // name.
        Assert.DoesNotContain(secret, manifest.GetRawText());
        string secretsFile = Path.Combine(B.DataDir, ServerSecrets.FileName);
        // With a connection string the secret must not be in the folder at all, so the test ends
        // here, before the permission check that needs the file to exist.
        if (B.Database.ConnectionString is not null)
        {
            Assert.False(File.Exists(secretsFile), "with a shared database the secrets live there, not in one instance's folder");
            return;
        }
        // Equality, not a flag test: one extra group or other permission bit fails it.
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(secretsFile));
    }

    [Fact]
    public async Task ImageBackendAnswersItsHealthCheck()
    {
        using var http = new HttpClient();
        var reply = await http.GetAsync(B.Services.Manifest["imageBackend"] + "/health");
        Assert.Equal(HttpStatusCode.OK, reply.StatusCode);
        Assert.Equal("ok", JsonDocument.Parse(await reply.Content.ReadAsStringAsync()).RootElement.GetProperty("status").GetString());
    }

    [Fact]
    public async Task SecretAndAccountsSurviveARestartOnTheSameFolder()
    {
        string secret = B.SecretKey();
        await B.Register("sari@example.com");
        // The first host is stopped before the second starts, so the two never run on the folder
        // together and the second can only know what was stored.
        await B.Services.DisposeAsync();
        await using var again = await ServicesHost.StartAsync(new ServicesHostOptions
        {
            DataDir = B.DataDir,
            Database = B.Database.ConnectionString,
            Settings = new Dictionary<string, string?> { ["GameBackend:TitleId"] = BackendFixture.TitleId, ["GameBackend:PasswordIterations"] = "1000" },
        });
        // `secret` was taken before the restart. A host that made a new secret on each start would
        // fail here.
        Assert.Equal(secret, B.SecretKey());
        // The address comes from the new host's manifest, because the first host no longer
        // answers. Signing in with the old password shows that the account and its password check
        // were both kept.
        var reply = await B.Post(again.Manifest["gameBackend"] + "/Client/LoginWithEmailAddress",
            new { Email = "sari@example.com", Password = "secret-pass", TitleId = BackendFixture.TitleId }, []);
        reply.EnsureOk();
    }

    /// <summary>
    /// The first three cases fail at different depths: text that is no JSON, valid JSON that is an
    /// array instead of an object, and an object whose field has the wrong type. The last has a
    /// valid body but an unknown operation, hence 404.
    /// </summary>
    [Theory]
    [InlineData("LoginWithEmailAddress", "{not json", HttpStatusCode.BadRequest, "InvalidParams")]
    [InlineData("LoginWithEmailAddress", "[1,2]", HttpStatusCode.BadRequest, "InvalidParams")]
    [InlineData("LoginWithEmailAddress", "{\"Email\": 5}", HttpStatusCode.BadRequest, "InvalidParams")]
    [InlineData("NoSuchOperation", "{}", HttpStatusCode.NotFound, "APINotFound")]
    public async Task MalformedRequestsGetErrorEnvelopes(string operation, string body, HttpStatusCode status, string error)
    {
        var reply = await B.Client(operation, body);
        Assert.Equal(status, reply.Status);
        Assert.Equal(error, reply.Error);
        // The envelope repeats the HTTP status as a number, so a 404 reply must also carry `code`
        // 404.
        Assert.Equal((int)status, reply.Body.GetProperty("code").GetInt32());
    }

    /// <summary>
    /// Each body here is well-formed JSON, so the refusal has to come from checking its content:
    /// null list entries, a string where a list belongs, a fractional or non-string value, a
    /// negative start, a missing required field or a blank name.
    /// </summary>
    [Theory]
    [InlineData("GetTitleData", "{\"Keys\":[null]}")]
    [InlineData("GetUserData", "{\"Keys\":[null]}")]
    [InlineData("GetUserData", "{\"Keys\":\"Role\"}")]
    [InlineData("UpdateUserData", "{\"KeysToRemove\":[null]}")]
    [InlineData("UpdateUserData", "{\"Data\":{\"a\":5}}")]
    [InlineData("UpdateUserData", "{\"Permission\":\"Everyone\",\"Data\":{\"a\":\"b\"}}")]
    [InlineData("UpdatePlayerStatistics", "{\"Statistics\":[null]}")]
    [InlineData("UpdatePlayerStatistics", "{\"Statistics\":[{\"StatisticName\":\"DISTSInspired_1\",\"Value\":1.5}]}")]
    [InlineData("GetLeaderboard", "{\"StatisticName\":\"HighScore\",\"StartPosition\":-1}")]
    [InlineData("GetLeaderboard", "{}")]
    [InlineData("ExecuteCloudScript", "{}")]
    [InlineData("UpdateUserTitleDisplayName", "{\"DisplayName\":\"   \"}")]
    public async Task BadArgumentsAreInvalidParamsNotServerErrors(string operation, string body)
    {
        // A valid ticket is passed so that the call is not turned away for lacking a sign-in
        // before its arguments are looked at.
        var (_, ticket) = await B.Register("sari@example.com");
        var reply = await B.Client(operation, body, ticket);
        Assert.Equal(HttpStatusCode.BadRequest, reply.Status);
        Assert.Equal("InvalidParams", reply.Error);
    }

    [Fact]
    public async Task OversizedBodiesAreRefused()
    {
        var (_, ticket) = await B.Register("sari@example.com");
        // The value alone is 2,097,152 characters, one byte each in UTF-8, so the whole body is
        // slightly over 2 MiB.
        string huge = new('x', 2 * 1024 * 1024);
        var reply = await B.Client("UpdateUserData", new { Data = new Dictionary<string, string> { ["note"] = huge } }, ticket);
        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, reply.Status);
    }

    [Theory]
    [InlineData("GET", "/Client/LoginWithEmailAddress")]
    [InlineData("PUT", "/Client/GetUserData")]
    [InlineData("DELETE", "/Server/AuthenticateSessionTicket")]
    public async Task WrongMethodsAreNotAllowedAndNamePOST(string method, string route)
    {
        // Sent through the plain HTTP client because the method itself is under test. The routes
        // cover both the client and the server operations.
        using var response = await B.Http.SendAsync(new HttpRequestMessage(new HttpMethod(method), B.GameBackend + route));
        Assert.Equal(HttpStatusCode.MethodNotAllowed, response.StatusCode);
        // .NET files the `Allow` header under the content headers, so it is not found on
        // `response.Headers`. Joining the values also proves that POST is the only one named.
        Assert.Equal("POST", string.Join(",", response.Content.Headers.Allow));
        Assert.Equal("MethodNotAllowed", JsonDocument.Parse(await response.Content.ReadAsStringAsync()).RootElement.GetProperty("error").GetString());
    }

    [Fact]
    public async Task ABodyCutShortIsTheClientsFaultNotAServerError()
    {
        var uri = new Uri(B.GameBackend + "/Client/LoginWithEmailAddress");
        // A raw socket is used because `HttpClient` writes the chunk framing itself and would not
        // send a broken one.
        using var socket = new System.Net.Sockets.TcpClient();
        await socket.ConnectAsync(uri.Host, uri.Port);
        var stream = socket.GetStream();
        // The chunked body breaks off after its first chunk: what follows is no chunk size.
        string head = $"POST {uri.AbsolutePath} HTTP/1.1\r\nHost: {uri.Authority}\r\nContent-Type: application/json\r\n" +
                      "Transfer-Encoding: chunked\r\nConnection: close\r\n\r\n5\r\n{\"Ema\r\nZZ\r\n";
        await stream.WriteAsync(System.Text.Encoding.ASCII.GetBytes(head));
        // Reading to the end returns only once the server closes the connection, which the
        // request's `Connection: close` asks for.
        string answer = await new StreamReader(stream).ReadToEndAsync();
        Assert.StartsWith("HTTP/1.1 400", answer);
        Assert.Contains("cut short", answer);
    }

    [Fact]
    public async Task AroundAnUnknownPlayerIsAnErrorNotAMadeUpEntry()
    {
        var (_, ticket) = await B.Register("sari@example.com");
        var reply = await B.Client("GetLeaderboardAroundPlayer", new { PlayFabId = "0123456789ABCDEF", StatisticName = "HighScore" }, ticket);
        Assert.Equal("AccountNotFound", reply.Error);
        // Without a `PlayFabId` the call is about the caller, who gets one entry even though this
        // test never submitted a score.
        var own = (await B.Client("GetLeaderboardAroundPlayer", new { StatisticName = "HighScore" }, ticket)).EnsureOk();
        Assert.Single(own.Data.GetProperty("Leaderboard").EnumerateArray());
    }
}
