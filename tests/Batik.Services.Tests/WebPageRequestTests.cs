/*
 * Checks that the services refuse requests a browser could be made to send by some other site's
 * page, judged by content type, Origin and Host. Send builds one such request per kind and posts
 * it to the given address. The tests apply it to registration, then to routes of the other
 * services. The last one starts its own fixture with configured names and shows that a listed
 * origin and host are let through.
 */
using System.Net;
using System.Text;

namespace Batik.Services.Tests;

/// <summary>What a web page in a browser on the same machine can send to the loopback services.</summary>
public sealed class WebPageRequestTests : BackendTest
{
    public enum Sent { TextPlain, Form, ForeignOrigin, NullOrigin, ForeignHost, RebindingHost }

    /// <summary>
    /// Apart from the form, the body is a complete registration, so a refusal can come only from
    /// the one thing that was altered. The caller owns the returned response and must dispose it.
    /// </summary>
    private async Task<(HttpStatusCode Status, HttpResponseMessage Response)> Send(string url, Sent sent)
    {
        string json = $"{{\"Email\":\"web@example.com\",\"Password\":\"secret-pass\",\"Username\":\"web\",\"TitleId\":\"{BackendFixture.TitleId}\"}}";
        using var request = new HttpRequestMessage(HttpMethod.Post, url)
        {
            Content = sent switch
            {
                Sent.TextPlain => new StringContent(json, Encoding.UTF8, "text/plain"),
                Sent.Form => new FormUrlEncodedContent([new("Email", "web@example.com")]),
                _ => new StringContent(json, Encoding.UTF8, "application/json"),
            },
        };
        if (sent == Sent.ForeignOrigin) request.Headers.Add("Origin", "http://evil.example");
        // Browsers send the literal word null as Origin for pages without a usable one, such as
        // sandboxed frames.
        if (sent == Sent.NullOrigin) request.Headers.Add("Origin", "null");
        // Setting Host changes only the header; the connection still goes to the address in the
        // URL.
        if (sent == Sent.ForeignHost) request.Headers.Host = "evil.example";
        // Here the port is the right one, so a check that looked only at the port would let it
        // pass.
        if (sent == Sent.RebindingHost) request.Headers.Host = "attacker.example:" + new Uri(url).Port;
        var response = await B.Http.SendAsync(request);
        return (response.StatusCode, response);
    }

    /// <summary>
    /// Plain text and forms matter because browsers send them across sites without asking the
    /// server first, unlike JSON.
    /// </summary>
    [Theory]
    [InlineData(Sent.TextPlain, HttpStatusCode.UnsupportedMediaType)]
    [InlineData(Sent.Form, HttpStatusCode.UnsupportedMediaType)]
    [InlineData(Sent.ForeignOrigin, HttpStatusCode.Forbidden)]
    [InlineData(Sent.NullOrigin, HttpStatusCode.Forbidden)]
    [InlineData(Sent.ForeignHost, HttpStatusCode.MisdirectedRequest)]
    [InlineData(Sent.RebindingHost, HttpStatusCode.MisdirectedRequest)]
    public async Task AnonymousOperationsRefuseWhatAWebPageSendsAndNothingIsRegistered(Sent sent, HttpStatusCode expected)
    {
        var (status, response) = await Send(B.GameBackend + "/Client/RegisterPlayFabUser", sent);
        using (response)
        {
            Assert.Equal(expected, status);
            // Without this header a browser does not let the foreign page read the reply.
            Assert.False(response.Headers.Contains("Access-Control-Allow-Origin"));
        }
        // Signing in with the same details must fail, which shows that the refusal came before an
        // account was made.
        Assert.Equal("InvalidUsernameOrPassword", (await B.Login("web@example.com", "secret-pass")).Error);
    }

    [Theory]
    [InlineData("/storage/functions/v1/get-upload-url")]
    [InlineData("/imaging/health")]
    [InlineData("/gamebackend/Server/AuthenticateSessionTicket")]
    public async Task EveryFamilyRefusesForeignOriginsAndHosts(string route)
    {
        // Each route is posted to, whatever method it serves. Only the two refusal codes pass, so
        // a "not found" or "method not allowed" answer would fail the test.
        foreach (var sent in new[] { Sent.ForeignOrigin, Sent.ForeignHost })
        {
            var (status, response) = await Send(B.Services.BaseAddress + route, sent);
            response.Dispose();
            Assert.Contains(status, new[] { HttpStatusCode.Forbidden, HttpStatusCode.MisdirectedRequest });
        }
    }

    [Fact]
    public async Task ADeploymentListsItsOwnNames()
    {
        // The shared fixture has no such settings, so this test builds its own and must start and
        // dispose it itself, even when an assertion fails.
        var listed = new BackendFixture(settings: new()
        {
            ["Services:AllowedOrigins"] = "https://batik.example",
            ["Services:AllowedHosts"] = "batik.example",
        });
        await listed.InitializeAsync();
        try
        {
            using var request = new HttpRequestMessage(HttpMethod.Post, listed.GameBackend + "/Client/LoginWithEmailAddress")
            {
                Content = new StringContent($"{{\"Email\":\"a@example.com\",\"Password\":\"secret-pass\",\"TitleId\":\"{BackendFixture.TitleId}\"}}", Encoding.UTF8, "application/json"),
            };
            request.Headers.Add("Origin", "https://batik.example");
            request.Headers.Host = "batik.example";
            using var response = await listed.Http.SendAsync(request);
            Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode); // reached the operation: an unknown account
        }
        finally
        {
            await listed.DisposeAsync();
        }
    }
}
