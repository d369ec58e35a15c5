/*
 * Starts the local services in a temporary folder and taps every motif of the generated photos,
 * first in one mode and then in the other. MeasureMode opens a session per photo, then times,
 * scores and resets each tap, and all its requests go through Post. Percentiles are computed per
 * mode over all photos, motifs and rounds, while the overlap with the known mask is reported once
 * per motif.
 */
using System.Diagnostics;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text;
using System.Text.Json;
using Batik.Services.Extraction.Tests;
using Batik.Services.Hosting;
using OpenCvSharp;

namespace Batik.Bench.Imaging;

/// <summary>
/// Taps on the generated 1280x960 cloth photos through the local image-processing backend, in both modes:
/// the backend's own processing time and the whole exchange as the panel sees it, and the
/// intersection-over-union of each cut-out with the tapped motif's known mask.
/// </summary>
public sealed class ExtractionTapBench : IBenchmark
{
    private const int Width = 1280, Height = 960, Rounds = 8;

    public string Name => "imaging.extraction";

    public void Run(BenchReport report) => RunAsync(report).GetAwaiter().GetResult();

    private static async Task RunAsync(BenchReport report)
    {
        string dir = Path.Combine(Path.GetTempPath(), "batik-bench-extraction-" + Guid.NewGuid().ToString("N"));
        try
        {
            // Declared inside the try block so that the services are stopped before the finally
            // block deletes the folder they write to.
            await using var services = await ServicesHost.StartAsync(new ServicesHostOptions
            {
                DataDir = dir,
                AssetsDir = Path.Combine(dir, "no-assets"),
                Settings = new Dictionary<string, string?> { ["Storage:SeedCataloguePictures"] = "false" },
            });
            using var http = new HttpClient();
            string backend = services.Manifest["imageBackend"];
            // Made into a list because both modes go through the same photos; they are disposed
            // only after the second mode is done.
            var photos = MotifPhoto.Fixtures(Width, Height).ToList();
            foreach (string mode in new[] { "opencv", "sam2" })
                await MeasureMode(report, http, backend, photos, mode);
            photos.ForEach(p => p.Dispose());
        }
        finally
        {
            // Pooled SQLite connections keep their database files open, so the pools are cleared
            // before the folder is deleted. An IOException is ignored, so a leftover or missing
            // folder doesn't fail the benchmark.
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }

    private static async Task MeasureMode(BenchReport report, HttpClient http, string backend, List<MotifPhoto> photos, string mode)
    {
        var processing = new List<double>();
        var exchange = new List<double>();
        foreach (var photo in photos)
        {
            string session = await NewSession(http, backend, photo.Png());
            for (int m = 0; m < photo.Motifs.Count; m++)
            {
                var motif = photo.Motifs[m];
                for (int round = 0; round < Rounds; round++)
                {
                    long t0 = Stopwatch.GetTimestamp();
                    var answer = await Tap(http, backend, session, mode, motif.Tap);
                    // Taken as soon as the answer has been read and parsed, so reading
                    // processing_ms, scoring the cut-out and the reset are not part of the
                    // exchange time.
                    exchange.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
                    processing.Add(answer.GetProperty("processing_ms").GetDouble());
                    // Only the first round is scored, which gives one overlap figure per motif and
                    // mode instead of eight.
                    if (round == 0) report.Figure($"imaging.extraction.{mode}.iou.{photo.Name}.motif{m}", IoU(answer, motif.Mask), "ratio");
                    // Clears the tap from the session, so the next round or motif starts from the
                    // same state and not on top of earlier taps.
                    await Post(http, $"{backend}/v1/sessions/{session}/reset", new StringContent("{}", Encoding.UTF8, "application/json"));
                }
            }
        }
        // The first taps warm OpenCV up; they stay in, as a player's first tap pays for it too.
        processing.Sort();
        exchange.Sort();
        report.Figure($"imaging.extraction.{mode}.tap.1280x960.processing.p50", processing[processing.Count / 2], "ms");
        // Sorting first makes the index a rank. With 160 samples p50 reads index 80 and p95 index
        // 152; the product stays below the count, so the index is in range for any non-empty list.
        report.Figure($"imaging.extraction.{mode}.tap.1280x960.processing.p95", processing[(int)(processing.Count * 0.95)], "ms");
        report.Figure($"imaging.extraction.{mode}.tap.1280x960.exchange.p50", exchange[exchange.Count / 2], "ms");
        report.Figure($"imaging.extraction.{mode}.tap.1280x960.exchange.p95", exchange[(int)(exchange.Count * 0.95)], "ms");
    }

    private static double IoU(JsonElement answer, Mat truth)
    {
        // Unchanged keeps the PNG's alpha channel, which a colour decode would drop and which
        // ExtractChannel(3) needs.
        using var cutout = Cv2.ImDecode(Convert.FromBase64String(answer.GetProperty("cutout_png_base64").GetString()!), ImreadModes.Unchanged);
        using var alpha = cutout.ExtractChannel(3);
        // Makes the soft edge of the cut-out a hard mask: alpha 128 and above becomes 255, the
        // rest 0.
        Cv2.Threshold(alpha, alpha, 127, 255, ThresholdTypes.Binary);
        return MotifPhoto.IoU(alpha, truth);
    }

    private static async Task<string> NewSession(HttpClient http, string backend, byte[] png)
    {
        var file = new ByteArrayContent(png);
        file.Headers.ContentType = new MediaTypeHeaderValue("image/png");
        var form = new MultipartFormDataContent { { file, "file", "perspective-crop.png" } };
        return (await Post(http, backend + "/v1/sessions", form)).GetProperty("session_id").GetString()!;
    }

    private static Task<JsonElement> Tap(HttpClient http, string backend, string session, string mode, Point tap) =>
        Post(http, $"{backend}/v1/sessions/{session}/tap", JsonContent.Create(new { mode, x = tap.X, y = tap.Y }));

    private static async Task<JsonElement> Post(HttpClient http, string url, HttpContent content)
    {
        using var response = await http.PostAsync(url, content);
        // A failed request throws and so ends the whole benchmark, which means that only
        // successful taps reach the figures.
        response.EnsureSuccessStatusCode();
        return (await response.Content.ReadFromJsonAsync<JsonElement>()).Clone();
    }
}
