/*
 * Measures picture similarity in three stages, run in order on one set of sample motifs.
 * Calibration scores a simulated capture of every motif with both the service's measure and the
 * device's, grouped by kind of capture. MeasureTimes then times the two measures in process, and
 * DistsOverLoopback times the service's measure through HTTP, with the pictures uploaded
 * beforehand. The last two stages use only the first motif, so the list must not be empty. All
 * results go to the shared report.
 */
using System.Diagnostics;
using System.Net.Http.Json;
using System.Text.Json;
using Batik.App.Scoring;
using Batik.Engine.Imaging;
using Batik.Services.ImageBackend.Similarity;
using Batik.Services.Similarity.Tests;
using Batik.Vision.Imaging;
using OpenCvSharp;

using Batik.Bench.Storage;

namespace Batik.Bench.Similarity;

/// <summary>
/// The scores of a tracing: the calibration table (both measures on every sample motif and kind of capture),
/// the fixed-feature measure's time per 512x512 pair, the device's luminance score time, and "/dists" over
/// loopback with both pictures fetched from the storage service.
/// </summary>
public sealed class SimilarityBench : IBenchmark
{
    /// <summary>
    /// Clients check this before each request, so a phase overruns by whatever is still in flight.
    /// </summary>
    private static readonly TimeSpan PhaseLength = TimeSpan.FromSeconds(4);

    public string Name => "similarity";

    public void Run(BenchReport report)
    {
        var motifs = SampleMotifs.Load();
        Calibration(report, motifs);
        MeasureTimes(report, motifs[0].Picture);
        DistsOverLoopback(report, motifs[0].Picture).GetAwaiter().GetResult();
    }

    /// <summary>
    /// Each kind gets its own lists, so minimum, mean and maximum are taken over the motifs within
    /// one kind. Captures are disposed after scoring, while the reference pictures stay with the
    /// caller's list for the later stages.
    /// </summary>
    private static void Calibration(BenchReport report, List<(string Name, Mat Picture)> motifs)
    {
        var measure = new EdgeFeatureDists();
        foreach (var kind in CalibrationCaptures.Kinds)
        {
            var service = new List<double>();
            var local = new List<double>();
            for (int i = 0; i < motifs.Count; i++)
            {
                var reference = motifs[i].Picture;
                // The neighbouring motif is passed as a second picture, and the index wraps: with
                // 4 motifs, number 3 is paired with number 0. The seed is the motif's index, so it
                // is the same on each run.
                using var capture = CalibrationCaptures.Make(kind, reference, motifs[(i + 1) % motifs.Count].Picture, seed: i);
                service.Add(measure.Compare(reference, capture));
                local.Add(LocalScore(reference, capture));
            }
            // Spaces become hyphens to keep figure names in one piece: a kind "a b" reports under
            // "similarity.calibration.a-b".
            string name = "similarity.calibration." + kind.Replace(' ', '-');
            report.Figure(name + ".service.min", service.Min(), "score");
            report.Figure(name + ".service.mean", service.Average(), "score");
            report.Figure(name + ".service.max", service.Max(), "score");
            report.Figure(name + ".local.mean", local.Average(), "score");
        }
    }

    /// <summary>The device's score as the motif scenes compute it: the capture at the reference's size.</summary>
    private static double LocalScore(Mat reference, Mat capture)
    {
        var r = PictureMat.ToPicture(reference, sourceIsBgr: true);
        // Brings the capture to the reference's width and height, so Compute gets two pictures of
        // equal size.
        var u = PictureResampler.Resample(PictureMat.ToPicture(capture, sourceIsBgr: true), r.Width, r.Height);
        return DistsInspiredScore.Compute(r, u);
    }

    /// <summary>
    /// Resizing, making the tracing and converting to Picture happen before the timers start, so
    /// the figures hold the cost of the comparisons alone.
    /// </summary>
    private static void MeasureTimes(BenchReport report, Mat motif)
    {
        using var reference = motif.Resize(new OpenCvSharp.Size(512, 512), 0, 0, InterpolationFlags.Area);
        using var tracing = CalibrationCaptures.Tracing(motif, 3);
        var measure = new EdgeFeatureDists();
        report.Figure("similarity.measure.512.mean", MeanMs(() => measure.Compare(reference, tracing), 60), "ms");
        var r = PictureMat.ToPicture(reference, true);
        var u = PictureMat.ToPicture(tracing, true);
        report.Figure("scoring.local.512.mean", MeanMs(() => DistsInspiredScore.Compute(r, u), 100), "ms");
    }

    private static double MeanMs(Action run, int rounds)
    {
        // One untimed call first, so that JIT compilation and first-use set-up stay out of the
        // mean. After it, 60 rounds taking 90 ms report 1.5 ms.
        run();
        long t0 = Stopwatch.GetTimestamp();
        for (int i = 0; i < rounds; i++) run();
        return Stopwatch.GetElapsedTime(t0).TotalMilliseconds / rounds;
    }

    /// <summary>
    /// The guest login has to come first, because the uploads need its ticket and their paths
    /// contain its id. Both pictures are stored once, and every request of both phases then posts
    /// the same body with their two signed addresses.
    /// </summary>
    private static async Task DistsOverLoopback(BenchReport report, Mat motif)
    {
        await using var services = await BenchServices.StartAsync("similarity", connections: 64);
        var store = new BenchStorageClient(services);
        var (id, ticket) = await Guest(services);
        using var reference = motif.Resize(new OpenCvSharp.Size(512, 512), 0, 0, InterpolationFlags.Area);
        using var tracing = CalibrationCaptures.Tracing(motif, 3);
        string refUrl = await store.Store(ticket, $"submissions/{id}/reference.png", reference.ImEncode(".png"));
        string userUrl = await store.Store(ticket, $"submissions/{id}/tracing.png", tracing.ImEncode(".png"));
        string body = JsonSerializer.Serialize(new { ref_url = refUrl, user_url = userUrl });
        foreach (int clients in new[] { 1, 4 })
            await LoadPhase(report, services.Http, services["similarity"], body, clients);
    }

    /// <summary>
    /// Each client sends its next request only after the last has been answered, so at most that
    /// many are in flight. A client writes only to its own list, which is why no lock is needed. An
    /// error status throws and ends the bench, so failed requests never enter the figures.
    /// </summary>
    private static async Task LoadPhase(BenchReport report, HttpClient http, string similarity, string body, int clients)
    {
        var latencies = new List<double>[clients];
        var clock = Stopwatch.StartNew();
        await Task.WhenAll(Enumerable.Range(0, clients).Select(async c =>
        {
            latencies[c] = [];
            while (clock.Elapsed < PhaseLength)
            {
                long t0 = Stopwatch.GetTimestamp();
                using var response = await http.PostAsync(similarity, new StringContent(body, System.Text.Encoding.UTF8, "application/json"));
                response.EnsureSuccessStatusCode();
                // PostAsync returns once the response body has been buffered, so the latency
                // includes receiving the answer.
                latencies[c].Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
            }
        }));
        // Merges the clients before sorting, so percentiles describe all requests together: 40
        // latencies give positions 20 and 38. The rate divides by the time that really passed,
        // including the overrun, not by PhaseLength.
        var all = latencies.SelectMany(x => x).Order().ToList();
        report.Figure($"similarity.dists.c{clients}.rate", all.Count / clock.Elapsed.TotalSeconds, "requests/s");
        report.Figure($"similarity.dists.c{clients}.p50", all[all.Count / 2], "ms");
        report.Figure($"similarity.dists.c{clients}.p95", all[Math.Min(all.Count - 1, (int)(all.Count * 0.95))], "ms");
    }

    /// <summary>
    /// Logs in with a fixed custom id, and CreateAccount lets the same call create the account when
    /// it does not exist yet. The id and session ticket are read from the reply's "data" object; a
    /// missing property throws.
    /// </summary>
    private static async Task<(string Id, string Ticket)> Guest(BenchServices services)
    {
        using var response = await services.Http.PostAsJsonAsync(services["gameBackend"] + "/Client/LoginWithCustomID",
            new { CustomId = "bench-similarity", CreateAccount = true, TitleId = services["titleId"] });
        response.EnsureSuccessStatusCode();
        var data = (await response.Content.ReadFromJsonAsync<JsonElement>()).GetProperty("data");
        return (data.GetProperty("PlayFabId").GetString()!, data.GetProperty("SessionTicket").GetString()!);
    }
}
