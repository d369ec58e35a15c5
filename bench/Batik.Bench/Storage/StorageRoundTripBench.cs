using System.Diagnostics;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text.Json;
using Batik.Engine.Imaging;
using Batik.Services.Hosting;

namespace Batik.Bench.Storage;

/// <summary>
/// The local storage service over loopback: full signed round trips of a 512x512 PNG (upload URL, PUT,
/// download URL, GET), with one client and with eight at once, each replacing its own object.
/// </summary>
public sealed class StorageRoundTripBench : IBenchmark
{
    private static readonly TimeSpan Phase = TimeSpan.FromSeconds(4);
    private const int MaxRoundsPerClient = 5_000;

    public string Name => "storage.roundtrip";

    public void Run(BenchReport report) => RunAsync(report).GetAwaiter().GetResult();

    private static async Task RunAsync(BenchReport report)
    {
        string dir = Path.Combine(Path.GetTempPath(), "batik-bench-storage-" + Guid.NewGuid().ToString("N"));
        try
        {
            await using var services = await ServicesHost.StartAsync(new ServicesHostOptions
            {
                DataDir = dir,
                AssetsDir = Path.Combine(dir, "no-assets"),
                Settings = new Dictionary<string, string?> { ["GameBackend:PasswordIterations"] = "1000" },
            });
            using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = 64 });
            string storage = services.Manifest["storage"], key = services.Manifest["storageKey"];
            string ticket = await RegisterArtist(http, services, dir);
            byte[] png = PictureCodec.EncodePng(Pattern(512, 512));
            report.Figure("storage.roundtrip.png.bytes", png.Length, "bytes");

            foreach (int clients in new[] { 1, 8 })
            {
                var latencies = new List<double>[clients];
                var clock = Stopwatch.StartNew();
                await Task.WhenAll(Enumerable.Range(0, clients).Select(async c =>
                {
                    latencies[c] = [];
                    string path = $"motifs/bench-{c}.png";
                    for (int n = 0; n < MaxRoundsPerClient && clock.Elapsed < Phase; n++)
                    {
                        long t0 = Stopwatch.GetTimestamp();
                        await RoundTrip(http, storage, key, ticket, path, png);
                        latencies[c].Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
                    }
                }));
                double seconds = clock.Elapsed.TotalSeconds;
                var all = latencies.SelectMany(x => x).Order().ToList();
                report.Figure($"storage.roundtrip.c{clients}.rate", all.Count / seconds, "roundtrips/s");
                report.Figure($"storage.roundtrip.c{clients}.p50", all[all.Count / 2], "ms");
                report.Figure($"storage.roundtrip.c{clients}.p99", all[Math.Min(all.Count - 1, (int)(all.Count * 0.99))], "ms");
            }
        }
        finally
        {
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }

    private static async Task RoundTrip(HttpClient http, string storage, string key, string ticket, string path, byte[] png)
    {
        string upload = await SignedUrl(http, storage, key, "get-upload-url", ticket, path);
        using (var put = new HttpRequestMessage(HttpMethod.Put, storage + upload) { Content = new ByteArrayContent(png) })
        {
            put.Content.Headers.ContentType = new MediaTypeHeaderValue("image/png");
            put.Headers.TryAddWithoutValidation("x-upsert", "true");
            using var response = await http.SendAsync(put);
            response.EnsureSuccessStatusCode();
        }
        string download = await SignedUrl(http, storage, key, "get-download-url", ticket, path);
        byte[] got = await http.GetByteArrayAsync(storage + download);
        if (got.Length != png.Length) throw new InvalidOperationException("downloaded picture differs");
    }

    private static async Task<string> SignedUrl(HttpClient http, string storage, string key, string function, string ticket, string path)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, storage + "/functions/v1/" + function)
        {
            Content = JsonContent.Create(new { playFabSessionTicket = ticket, path }),
        };
        request.Headers.TryAddWithoutValidation("apikey", key);
        request.Headers.TryAddWithoutValidation("Authorization", "Bearer " + key);
        using var response = await http.SendAsync(request);
        response.EnsureSuccessStatusCode();
        var body = await response.Content.ReadFromJsonAsync<JsonElement>();
        return body.GetProperty("signedUrl").GetString()!;
    }

    private static async Task<string> RegisterArtist(HttpClient http, RunningServices services, string dataDir)
    {
        const string email = "bench-artist@example.com";
        using var response = await http.PostAsJsonAsync(services.Manifest["gameBackend"] + "/Client/RegisterPlayFabUser",
            new { Email = email, Password = "bench-password", Username = "benchartist", TitleId = services.Manifest["titleId"] });
        response.EnsureSuccessStatusCode();
        var body = await response.Content.ReadFromJsonAsync<JsonElement>();
        // Roles are granted to registered accounts; the check is made on every request, so the ticket carries it at once.
        if (ServicesCommandLine.ChangeRole(true, email, "Batik Artist", dataDir, TextWriter.Null, TextWriter.Null) != 0)
            throw new InvalidOperationException("grant-role failed");
        return body.GetProperty("data").GetProperty("SessionTicket").GetString()!;
    }

    /// <summary>A smooth pattern with fine detail, so the PNG is of a realistic size rather than a few bytes.</summary>
    private static Picture Pattern(int width, int height)
    {
        var picture = new Picture(width, height);
        var random = new Random(7);
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
                picture.SetPixel(x, y, new Color32((byte)(x / 2 + random.Next(8)), (byte)(y / 2 + random.Next(8)), (byte)((x ^ y) & 0xFF), 255));
        return picture;
    }
}
