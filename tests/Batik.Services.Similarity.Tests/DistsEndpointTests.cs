/*
 * Posts pairs of picture addresses to the similarity endpoint and checks the status and JSON that
 * come back. Each test starts its own StorageFixture, stores generated pictures where it needs
 * them, and sends their signed addresses through Dists. Together they cover scored pairs, requests
 * refused before a fetch, pictures that cannot be fetched or used, and a source that stays silent.
 */
using Microsoft.Extensions.DependencyInjection;
using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Text.Json;
using Batik.Services.ImageBackend.Similarity;
using Batik.Services.Storage.Tests;
using OpenCvSharp;

namespace Batik.Services.Similarity.Tests;

/// <summary>"POST /dists" of a real services process, fetching through real signed storage URLs.</summary>
public class DistsEndpointTests
{
    private static byte[] Png(Mat picture) => picture.ImEncode(".png");

    /// <summary>
    /// The circle and rectangle give the measure edges to compare. At 128x128 the raw pixels take
    /// 49152 bytes, so the PNG also fits under the 100000-byte cap that one test sets.
    /// </summary>
    private static byte[] SmallMotif()
    {
        using var picture = new Mat(128, 128, MatType.CV_8UC3, Scalar.White);
        Cv2.Circle(picture, new Point(64, 64), 40, new Scalar(120, 40, 20), 6);
        Cv2.Rectangle(picture, new Rect(20, 20, 30, 30), new Scalar(20, 120, 160), 4);
        return Png(picture);
    }

    private static async Task<(HttpStatusCode Status, JsonElement Body)> Dists(StorageFixture f, string body)
    {
        using var content = new StringContent(body, Encoding.UTF8, "application/json");
        using var response = await f.Http.PostAsync(f.Services.Manifest["similarity"], content);
        // Clone detaches the element from its JsonDocument, so callers can read it without keeping
        // the document.
        return (response.StatusCode, JsonDocument.Parse(await response.Content.ReadAsStringAsync()).RootElement.Clone());
    }

    /// <summary>
    /// The member names become the JSON keys as written, so renaming one changes the request.
    /// </summary>
    private static string Body(string refUrl, string userUrl) => JsonSerializer.Serialize(new { ref_url = refUrl, user_url = userUrl });

    /// <summary>Stores <paramref name="data"/> for a new player and returns its signed download address.</summary>
    private static async Task<string> Stored(StorageFixture f, string ticket, string path, byte[] data)
    {
        // The upload is awaited before signing, so the address names an object already stored.
        // Absolute is needed because the endpoint refuses relative addresses.
        await f.Upload(ticket, path, data);
        return f.Absolute(await f.SignedUrl("get-download-url", ticket, path));
    }

    [Fact]
    public async Task ScoresStoredPicturesAndNamesItsMeasure()
    {
        await using var f = await StorageFixture.StartAsync();
        var (id, ticket) = await f.Register("penjiplak@example.id");
        string motif = await Stored(f, ticket, $"submissions/{id}/motif.png", SmallMotif());
        // Four channels of zero make a fully transparent picture with no edges, whatever the
        // variable is called.
        using var white = new Mat(128, 128, MatType.CV_8UC4, Scalar.All(0));
        string blank = await Stored(f, ticket, $"submissions/{id}/blank.png", Png(white));

        var (same, sameBody) = await Dists(f, Body(motif, motif));
        var (empty, emptyBody) = await Dists(f, Body(motif, blank));

        Assert.Equal(HttpStatusCode.OK, same);
        Assert.True(sameBody.GetProperty("dists_score").GetDouble() >= 0.95, sameBody.ToString());
        // Callers learn from this field which measure gave the score, so it is tied to the
        // constant and not to a copied string.
        Assert.Equal(EdgeFeatureDists.MetricName, sameBody.GetProperty("metric").GetString());
        Assert.Equal("", sameBody.GetProperty("error").GetString());
        Assert.True(sameBody.GetProperty("processing_time").GetDouble() >= 0);
        Assert.Equal(HttpStatusCode.OK, empty);
        Assert.True(emptyBody.GetProperty("dists_score").GetDouble() < 0.1, emptyBody.ToString());
        Assert.Equal(f.Services.Manifest["imageBackend"] + "/dists", f.Services.Manifest["similarity"]);
    }

    [Fact]
    public async Task RefusesBadBodiesAndAddressesOutsideStorageWithoutFetching()
    {
        await using var f = await StorageFixture.StartAsync();
        var (id, ticket) = await f.Register("penjiplak@example.id");
        string motif = await Stored(f, ticket, $"submissions/{id}/motif.png", SmallMotif());
        // Port 0 lets the system pick a free port. Nothing accepts connections here, so a fetch
        // sent to this listener would stay queued for the check at the end.
        using var outsider = new TcpListener(IPAddress.Loopback, 0);
        outsider.Start();
        string elsewhere = $"http://127.0.0.1:{((IPEndPoint)outsider.LocalEndpoint).Port}/storage/object/sign/custom-batik/x.png";
        string storage = f.StorageBase;
        // Keeps scheme, host and port but drops the path, which gives an address on the right
        // server yet outside storage.
        string origin = new Uri(storage).GetLeftPart(UriPartial.Authority);

        var cases = new[]
        {
            ("not json", "{"),
            ("not an object", "[1]"),
            ("missing user_url", JsonSerializer.Serialize(new { ref_url = motif })),
            ("relative address", Body(motif, "/storage/object/sign/custom-batik/x.png")),
            ("another port", Body(motif, elsewhere)),
            ("another family", Body(origin + "/gamebackend/Client/GetTitleData", motif)),
            ("escaped dot segments", Body(motif, storage + "/%2e%2e/gamebackend/Client/GetTitleData")),
            ("user info", Body(motif, storage.Replace("http://", "http://me:pw@") + "/object/sign/custom-batik/x.png")),
            ("file scheme", Body(motif, "file:///etc/passwd")),
        };
        foreach (var (name, body) in cases)
        {
            var (status, answer) = await Dists(f, body);
            Assert.True(status == HttpStatusCode.BadRequest, $"{name}: {(int)status} {answer}");
            Assert.NotEqual("", answer.GetProperty("error").GetString());
            Assert.False(answer.TryGetProperty("dists_score", out _), name);
        }
        // One look after the loop is enough, since a connection made during an earlier case would
        // still be waiting.
        Assert.False(outsider.Pending(), "a refused address was fetched");
    }

    /// <summary>
    /// Stores bytes that today's upload check refuses, as a file kept from before that check, and returns its
    /// signed download address.
    /// </summary>
    private static async Task<string> StoredUnchecked(StorageFixture f, string ticket, string playerId, string path, byte[] data)
    {
        // Takes the store from the running server's own container, so the endpoint can fetch what
        // is committed here.
        var store = f.Services.Services.GetRequiredService<Batik.Services.Storage.ObjectStore>();
        string incoming = store.NewIncomingFile();
        await File.WriteAllBytesAsync(incoming, data);
        // The incoming file must be written before the commit. Length and hash come from the same
        // bytes, so the stored record agrees with the content even though it is no valid picture.
        await store.CommitAsync(Batik.Services.Storage.StoragePath.Parse(path), incoming, playerId, "image/png", data.Length,
            Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(data)), _ => true, CancellationToken.None);
        return f.Absolute(await f.SignedUrl("get-download-url", ticket, path));
    }

    [Fact]
    public async Task TellsUndecodableMissingAndOversizedPicturesApart()
    {
        await using var f = await StorageFixture.StartAsync(new Dictionary<string, string?> { ["ImageBackend:Similarity:MaxPictureBytes"] = "100000" });
        var (id, ticket) = await f.Register("penjiplak@example.id");
        string motif = await Stored(f, ticket, $"submissions/{id}/motif.png", SmallMotif());
        // A PNG signature takes 8 bytes and its header chunk 25, so the first 40 bytes keep both
        // and break off in the next chunk. The 200 zeros after them hold no picture data, so the
        // file looks like a PNG but cannot be decoded.
        byte[] brokenPng = Png(new Mat(8, 8, MatType.CV_8UC3, Scalar.White)).Take(40).Concat(new byte[200]).ToArray();
        string broken = await StoredUnchecked(f, ticket, id, $"submissions/{id}/broken.png", brokenPng);
        // Random pixels hardly compress: 400 x 400 x 3 is 480000 raw bytes, so the PNG stays far
        // above the cap while still being a valid picture that upload accepts.
        using var noise = new Mat(400, 400, MatType.CV_8UC3);
        Cv2.Randu(noise, Scalar.All(0), Scalar.All(255));
        string huge = await Stored(f, ticket, $"submissions/{id}/huge.png", Png(noise));
        // Spoils the token by putting an x before it, so the address still lies in storage and
        // passes the address check, but storage itself refuses it.
        string expired = motif.Replace("token=", "token=x");

        var cases = new[]
        {
            ("undecodable", Body(motif, broken), HttpStatusCode.UnprocessableEntity),
            ("over the size cap", Body(motif, huge), HttpStatusCode.UnprocessableEntity),
            ("refused by storage", Body(expired, motif), HttpStatusCode.BadGateway),
        };
        // A picture that was reached but cannot be used gives 422, while a refusal by storage
        // gives 502. None of these answers may carry a score.
        foreach (var (name, body, expected) in cases)
        {
            var (status, answer) = await Dists(f, body);
            Assert.True(status == expected, $"{name}: {(int)status} {answer}");
            Assert.NotEqual("", answer.GetProperty("error").GetString());
            Assert.False(answer.TryGetProperty("dists_score", out _), name);
        }
    }

    [Fact]
    public async Task ASourceThatNeverAnswersTimesOutAs504()
    {
        // The system completes connections to a listening socket even when nothing accepts them,
        // so the fetch connects and then waits, where a closed port would fail at once.
        using var silent = new TcpListener(IPAddress.Loopback, 0);
        silent.Start();
        string prefix = $"http://127.0.0.1:{((IPEndPoint)silent.LocalEndpoint).Port}/pictures/";
        // The listener starts first because its port is part of the prefix. Without the prefix
        // among the allowed sources the address would be refused with 400 before a fetch, and the
        // one-second limit keeps the wait short.
        await using var f = await StorageFixture.StartAsync(new Dictionary<string, string?>
        {
            ["ImageBackend:Similarity:AllowedSources:0"] = prefix,
            ["ImageBackend:Similarity:FetchTimeoutSeconds"] = "1",
        });

        var (status, answer) = await Dists(f, Body(prefix + "a.png", prefix + "b.png"));

        Assert.Equal(HttpStatusCode.GatewayTimeout, status);
        Assert.Contains("did not answer", answer.GetProperty("error").GetString());
    }
}
