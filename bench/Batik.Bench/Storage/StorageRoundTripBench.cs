using System.Diagnostics;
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
        await using var services = await BenchServices.StartAsync("storage", connections: 64);
        var store = new BenchStorageClient(services);
        string ticket = await RegisterArtist(services);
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
                    await RoundTrip(services.Http, store, ticket, path, png);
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

    /// <summary>Upload address, PUT (replacing the client's object), download address, GET.</summary>
    private static async Task RoundTrip(HttpClient http, BenchStorageClient store, string ticket, string path, byte[] png)
    {
        string download = await store.Store(ticket, path, png, replace: true);
        byte[] got = await http.GetByteArrayAsync(download);
        if (got.Length != png.Length) throw new InvalidOperationException("downloaded picture differs");
    }

    private static async Task<string> RegisterArtist(BenchServices services)
    {
        const string email = "bench-artist@example.com";
        using var response = await services.Http.PostAsJsonAsync(services["gameBackend"] + "/Client/RegisterPlayFabUser",
            new { Email = email, Password = "bench-password", Username = "benchartist", TitleId = services["titleId"] });
        response.EnsureSuccessStatusCode();
        var body = await response.Content.ReadFromJsonAsync<JsonElement>();
        // Roles are granted to registered accounts; the check is made on every request, so the ticket carries it at once.
        if (ServicesCommandLine.ChangeRole(true, email, "Batik Artist", services.DataDir, TextWriter.Null, TextWriter.Null) != 0)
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
