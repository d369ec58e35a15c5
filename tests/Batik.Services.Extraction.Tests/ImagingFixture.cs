/*
 * Starts a services host and talks to its image backend over HTTP, handing tests the status, body
 * and segmenter header as a `Reply`. The session and design helpers build a path and a body and
 * pass through `Send`, which adds the key and ticket headers; `Player` and `Preview` make their
 * own requests. A session id from `NewSession` is what `Tap`, `Reset` and `Save` need, and a
 * ticket from `Player` can be handed to the calls that take one.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text;
using System.Text.Json;
using Batik.Testing;
using OpenCvSharp;

namespace Batik.Services.Extraction.Tests;

/// <summary>
/// A real services process on a loopback port with a fresh data folder, and helpers that speak to the
/// image-processing backend the way the extraction panel and the saved elements library do.
/// </summary>
public sealed class ImagingFixture : ServicesFixture
{
    /// <summary>
    /// Goes both to the host at start-up and into the registration body in `Player`, so the two
    /// cannot drift apart.
    /// </summary>
    public const string TitleId = "IMAGINGTEST";

    private ImagingFixture(TestServices host) : base(host) { }

    public string ImageBackend => Host.Running.Manifest["imageBackend"];
    /// <summary>
    /// `Send` reads this on each request, so one fixture can try no key (null, no header), a wrong
    /// key and the right one in turn.
    /// </summary>
    public string? ApiKey { get; set; }

    /// <summary>
    /// The host is awaited before the fixture is built, so a fixture in hand wraps a host whose
    /// start has completed.
    /// </summary>
    public static async Task<ImagingFixture> StartAsync(IDictionary<string, string?>? settings = null, string? dataDir = null, bool keepDataDir = false,
        TestDatabase? database = null, TestObjectStore? objects = null) =>
        new(await TestServices.StartAsync(TitleId, "batik-imaging-tests-", settings,
            new Dictionary<string, string?> { ["Storage:SeedCataloguePictures"] = "false" },
            dataDir: dataDir, keepDataDir: keepDataDir, database: database, objects: objects));

    /// <summary>Registers an account through the game backend's Client API; returns its session ticket.</summary>
    public async Task<string> Player(string email)
    {
        // The username is the part of the email before the @, so two emails that differ only in
        // domain ask for the same username.
        using var response = await Http.PostAsJsonAsync(Host.Running.Manifest["gameBackend"] + "/Client/RegisterPlayFabUser",
            new { Email = email, Password = "rahasia-123", Username = email.Split('@')[0], TitleId });
        // The body is read before the status is asserted, so a refused registration fails with the
        // server's answer in the message.
        var json = await response.Content.ReadFromJsonAsync<JsonElement>();
        Assert.True(response.IsSuccessStatusCode, json.ToString());
        return json.GetProperty("data").GetProperty("SessionTicket").GetString()!;
    }

    // --- sessions ----------------------------------------------------------------

    public async Task<Reply> Upload(byte[] file, string fileName = "perspective-crop.png", string type = "image/png")
    {
        // Not disposed here: the request in `Send` takes the form over and disposes it along with
        // its parts.
        var form = new MultipartFormDataContent();
        var part = new ByteArrayContent(file);
        part.Headers.ContentType = new MediaTypeHeaderValue(type);
        form.Add(part, "file", fileName);
        return await Send(HttpMethod.Post, "/v1/sessions", form);
    }

    /// <summary>
    /// For tests that need a working session: a refused upload fails here with the answer's text.
    /// Use `Upload` to examine a refusal.
    /// </summary>
    public async Task<string> NewSession(byte[] png)
    {
        var reply = await Upload(png);
        Assert.True(reply.Status == HttpStatusCode.OK, reply.Text);
        return reply.Json.GetProperty("session_id").GetString()!;
    }

    /// <summary>
    /// The mode and the coordinates go out unchecked, so tests can send values the backend must
    /// refuse.
    /// </summary>
    public Task<Reply> Tap(string session, string mode, int x, int y) =>
        Send(HttpMethod.Post, $"/v1/sessions/{session}/tap", Json(new { mode, x, y }));

    public Task<Reply> Reset(string session) => Send(HttpMethod.Post, $"/v1/sessions/{session}/reset", Json(new { }));

    public Task<Reply> Save(string session, string? ticket, string name = "Custom Batik 2026-12-24 10:00") =>
        Send(HttpMethod.Post, $"/v1/sessions/{session}/save",
            Json(new { name, design_data = new { extraction_mode = "opencv", image_width = 640, image_height = 480 }, metadata = new { client = "batik-desktop", unity_version = "test" } }),
            ticket);

    // --- designs -----------------------------------------------------------------

    public Task<Reply> List(string? ticket, string query = "?limit=30&offset=0") => Send(HttpMethod.Get, "/v1/designs" + query, null, ticket);

    /// <summary>
    /// Escaping keeps an id with a slash or a question mark inside one path segment.
    /// </summary>
    public Task<Reply> Delete(string? ticket, string id) => Send(HttpMethod.Delete, "/v1/designs/" + Uri.EscapeDataString(id), null, ticket);

    /// <summary>The preview download: a plain GET of the address, without any header, as the library does it.</summary>
    public async Task<(HttpStatusCode Status, byte[] Body)> Preview(string url)
    {
        // A client of its own, so no default header of the shared client can slip into the
        // request.
        using var plain = new HttpClient();
        using var response = await plain.GetAsync(url);
        return (response.StatusCode, await response.Content.ReadAsByteArrayAsync());
    }

    /// <summary>
    /// Disposing the request also disposes `content`, so each call needs a fresh one. The headers
    /// skip validation so that malformed values reach the backend instead of throwing here.
    /// </summary>
    public async Task<Reply> Send(HttpMethod method, string path, HttpContent? content, string? ticket = null)
    {
        using var request = new HttpRequestMessage(method, ImageBackend + path) { Content = content };
        if (ApiKey is not null) request.Headers.TryAddWithoutValidation("X-API-Key", ApiKey);
        if (ticket is not null) request.Headers.TryAddWithoutValidation("X-PlayFab-Session-Ticket", ticket);
        using var response = await Http.SendAsync(request);
        string text = await response.Content.ReadAsStringAsync();
        var segmenter = response.Headers.TryGetValues("X-Segmenter", out var values) ? values.First() : null;
        return new Reply(response.StatusCode, text, segmenter);
    }

    /// <summary>
    /// Property names are written as they are spelled in the anonymous object: `new { mode, x, y }`
    /// becomes {"mode":"opencv","x":5,"y":5}.
    /// </summary>
    private static StringContent Json(object body) => new(JsonSerializer.Serialize(body), Encoding.UTF8, "application/json");

    /// <summary>An answer of the backend.</summary>
    public sealed record Reply(HttpStatusCode Status, string Text, string? Segmenter)
    {
        /// <summary>
        /// Parsed anew on each access and throws when the text is not JSON, so tests that look only
        /// at the status can still take such an answer.
        /// </summary>
        public JsonElement Json => JsonDocument.Parse(Text).RootElement;

        /// <summary>The cut-out's opaque pixels as a mask.</summary>
        public Mat CutoutRegion()
        {
            using var cutout = Decode("cutout_png_base64");
            Assert.Equal(4, cutout.Channels());
            var alpha = cutout.ExtractChannel(3);
            // Alpha of 128 and more becomes 255, and 127 and less becomes 0. The caller owns the
            // returned mask and disposes it.
            Cv2.Threshold(alpha, alpha, 127, 255, ThresholdTypes.Binary);
            return alpha;
        }

        /// <summary>
        /// `Unchanged` keeps the alpha channel, which the default colour mode would drop.
        /// </summary>
        public Mat Decode(string field) => Cv2.ImDecode(Convert.FromBase64String(Json.GetProperty(field).GetString()!), ImreadModes.Unchanged);
    }
}
