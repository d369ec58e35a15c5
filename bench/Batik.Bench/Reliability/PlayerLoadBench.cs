/*
 * Puts the local services under load from 200 concurrent players in the same process and reports
 * latency, errors, CPU and memory. RunAsync starts the services, a memory sampler and one Player
 * task per player, and waits for all of them. Each step a player takes goes through
 * Operations.Time, which files its duration or its failure under the step's name in collections
 * shared by all players. SignedUrl and Backend make the individual requests and throw on failure,
 * and that is how an error reaches the counts. Report then turns the collected values into
 * figures.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text.Json;
using System.Text.Json.Nodes;
using Batik.App.ARDraw;
using Batik.Engine.Imaging;
using Batik.Services.Hosting;

namespace Batik.Bench.Reliability;

/// <summary>
/// 200 simulated players at once against the local services for a bounded time (BATIK_LOAD_SECONDS, 20 by
/// default): each signs in, then loops listing the motifs, downloading a motif picture, submitting a tracing
/// (upload, similarity score, progress write) and saving a quiz result. Prints p50/p99 and errors per operation
/// and the process's memory and CPU (the services and the simulated players share the process).
/// </summary>
public sealed class PlayerLoadBench : IBenchmark
{
    private const int Players = 200;

    public string Name => "reliability.load";

    public void Run(BenchReport report) => RunAsync(report).GetAwaiter().GetResult();

    /// <summary>
    /// One instance is shared by all player tasks, hence the concurrent collections. Latency holds
    /// successful calls only, in milliseconds.
    /// </summary>
    private sealed class Operations
    {
        public readonly ConcurrentDictionary<string, ConcurrentBag<double>> Latency = new();
        public readonly ConcurrentDictionary<string, int> Errors = new();
        public readonly ConcurrentDictionary<string, string> FirstError = new();

        public async Task Time(string name, Func<Task> call)
        {
            long t0 = Stopwatch.GetTimestamp();
            try
            {
                await call();
                // Reached only when the call succeeded, so failures and time-outs don't distort
                // the percentiles.
                Latency.GetOrAdd(name, _ => []).Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
            }
            catch (Exception e) when (e is HttpRequestException or TaskCanceledException or InvalidOperationException or JsonException or KeyNotFoundException or NullReferenceException)
            {
                Errors.AddOrUpdate(name, 1, (_, n) => n + 1);
                // TryAdd keeps the first message per operation and drops later ones, so a fault
                // that hits all players prints a single line.
                FirstError.TryAdd(name, e.GetType().Name + ": " + e.Message);
            }
        }
    }

    private static async Task RunAsync(BenchReport report)
    {
        // Missing or unparsable text gives 20. With 0 the players sign in but start no round.
        int seconds = int.TryParse(Environment.GetEnvironmentVariable("BATIK_LOAD_SECONDS"), NumberStyles.Integer, CultureInfo.InvariantCulture, out var s) ? s : 20;
        string dir = Path.Combine(Path.GetTempPath(), "batik-bench-load-" + Guid.NewGuid().ToString("N"));
        try
        {
            await using var services = await ServicesHost.StartAsync(new ServicesHostOptions
            {
                DataDir = dir,
                Settings = new Dictionary<string, string?> { ["GameBackend:PasswordIterations"] = "1000" },
            });
            // A player has at most one request open at a time, so 216 connections are enough for
            // all 200 and no request waits in the client, which would count as latency of the
            // services.
            using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = Players + 16 }) { Timeout = TimeSpan.FromSeconds(60) };
            var ops = new Operations();
            // Encoded once and shared, so PNG encoding adds nothing to the CPU figure while the
            // players run.
            byte[] drawing = PictureCodec.EncodePng(Picture.Filled(128, 128, new Color32(40, 30, 20, 255)));
            var process = Process.GetCurrentProcess();
            // Read after the services have started, which leaves their start-up out of the CPU
            // figure.
            var cpu0 = process.TotalProcessorTime;
            long peak = 0;
            var clock = Stopwatch.StartNew();
            // Samples the working set four times a second. Process caches its values, so Refresh
            // is needed before each reading; Interlocked is used because the callback runs on pool
            // threads while this method reads the peak.
            using var sampler = new Timer(_ => { process.Refresh(); Interlocked.Exchange(ref peak, Math.Max(Interlocked.Read(ref peak), process.WorkingSet64)); }, null, 0, 250);
            await Task.WhenAll(Enumerable.Range(0, Players).Select(p => Player(http, services.Manifest, ops, p, drawing, clock, TimeSpan.FromSeconds(seconds))));
            // Usually longer than the requested seconds, because players finish the round they are
            // in. The rates and the CPU share therefore use this measured time.
            double wall = clock.Elapsed.TotalSeconds;
            process.Refresh();
            Report(report, ops, wall);
            report.Figure("reliability.load.players", Players, "players");
            report.Figure("reliability.load.seconds", wall, "s");
            // CPU seconds divided by elapsed seconds and cores. For example, 80 CPU seconds in 20
            // seconds on 8 cores give 50 %.
            report.Figure("reliability.load.cpu", (process.TotalProcessorTime - cpu0).TotalSeconds / wall / Environment.ProcessorCount * 100, "% of all cores");
            report.Figure("reliability.load.peak_working_set", Interlocked.Read(ref peak) / 1048576.0, "MiB");
            // Forces a collection first, so the figure shows what is still referenced after the
            // load and not garbage awaiting collection.
            report.Figure("reliability.load.managed_heap_after", GC.GetTotalMemory(forceFullCollection: true) / 1048576.0, "MiB");
            // Goes to the error stream, apart from the figures that BenchReport writes to standard
            // output.
            foreach (var (name, error) in ops.FirstError) Console.Error.WriteLine($"reliability.load {name} first error: {error}");
        }
        finally
        {
            // By now the services have been disposed. Clearing the SQLite pools releases the
            // database files so the folder can be deleted; an IOException there is ignored.
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }

    private static void Report(BenchReport report, Operations ops, double wall)
    {
        // The union is needed because an operation that failed every time has no entry in Latency
        // and would otherwise be missing from the report.
        foreach (var name in ops.Latency.Keys.Union(ops.Errors.Keys).Order(StringComparer.Ordinal))
        {
            var all = ops.Latency.TryGetValue(name, out var bag) ? bag.Order().ToList() : [];
            report.Figure($"reliability.load.{name}.count", all.Count, "calls");
            report.Figure($"reliability.load.{name}.errors", ops.Errors.GetValueOrDefault(name), "calls");
            // Without a successful call there is nothing to index, so only the two counts are
            // printed.
            if (all.Count == 0) continue;
            report.Figure($"reliability.load.{name}.rate", all.Count / wall, "calls/s");
            report.Figure($"reliability.load.{name}.p50", all[all.Count / 2], "ms");
            // With 200 calls this reads index 198. With few calls it is close to or equal to the
            // maximum: 10 calls give index 9, the last.
            report.Figure($"reliability.load.{name}.p99", all[Math.Min(all.Count - 1, (int)(all.Count * 0.99))], "ms");
        }
    }

    private static async Task Player(HttpClient http, IReadOnlyDictionary<string, string> manifest, Operations ops, int index, byte[] drawing, Stopwatch clock, TimeSpan duration)
    {
        string ticket = "";
        // The custom id is built from the player's index, so each player has an account of its
        // own, created on this first call.
        await ops.Time("sign_in", async () => ticket = (await Backend(http, manifest, "LoginWithCustomID", null,
            new JsonObject { ["CustomId"] = "load-" + index.ToString(CultureInfo.InvariantCulture), ["CreateAccount"] = true, ["TitleId"] = manifest["titleId"] }))["SessionTicket"]!.GetValue<string>());
        // The ticket is still empty if sign-in failed. Such a player leaves only a sign_in error
        // and adds no load.
        if (ticket.Length == 0) return;
        // Seeded with the index, so each player draws the same sequence of random numbers in every
        // run.
        var random = new Random(index);
        // The clock is checked between rounds only, so a round that has begun is completed.
        for (int round = 0; clock.Elapsed < duration; round++)
        {
            List<string> pictures = [];
            await ops.Time("list_motifs", async () =>
            {
                var data = await Backend(http, manifest, "GetTitleData", ticket, new JsonObject { ["Keys"] = new JsonArray("MOTIF_LIST") });
                // The title data value is itself a JSON text and needs a second parse. The list
                // may be a bare array or an object that holds it under "items".
                var list = JsonNode.Parse(data["Data"]!["MOTIF_LIST"]!.GetValue<string>())!;
                var items = (list is JsonObject o ? o["items"] : list)!.AsArray();
                pictures = items.Select(m => m!["imageUrl"]!.GetValue<string>()).ToList();
            });
            // Reached when listing failed or returned nothing: there is no picture to choose, so
            // the other steps of the round are skipped.
            if (pictures.Count == 0) continue;
            string motif = pictures[random.Next(pictures.Count)];
            string referenceUrl = "";
            await ops.Time("download_picture", async () =>
            {
                // Set before the download, so the tracing that follows can still refer to this
                // picture if only the download fails.
                referenceUrl = await SignedUrl(http, manifest, "get-download-url", ticket, motif);
                if ((await http.GetByteArrayAsync(referenceUrl)).Length == 0) throw new InvalidOperationException("empty picture");
            });
            await ops.Time("submit_tracing", () => SubmitTracing(http, manifest, ticket, referenceUrl, drawing));
            await ops.Time("quiz_save", async () =>
            {
                // Scores are multiples of 10 from 0 to 100, and times run from 1000 to 8999. Both
                // requests of this step count as one quiz_save.
                await Backend(http, manifest, "ExecuteCloudScript", ticket, new JsonObject { ["FunctionName"] = "SubmitQuizScore", ["FunctionParameter"] = new JsonObject { ["score"] = random.Next(0, 11) * 10, ["bestTimeInt"] = random.Next(1000, 9000) } });
                await Backend(http, manifest, "UpdateUserData", ticket, new JsonObject { ["Data"] = new JsonObject { ["HighScore"] = "60", ["BestTime"] = "42.50" } });
            });
        }
    }

    private static async Task SubmitTracing(HttpClient http, IReadOnlyDictionary<string, string> manifest, string ticket, string referenceUrl, byte[] drawing)
    {
        // A new GUID for each submission gives it its own path, so concurrent players don't
        // overwrite one another's drawings.
        string path = SubmissionPath.For("", Guid.NewGuid().ToString("D"));
        string upload = await SignedUrl(http, manifest, "get-upload-url", ticket, path);
        using (var put = new HttpRequestMessage(HttpMethod.Put, upload) { Content = new ByteArrayContent(drawing) })
        {
            put.Content.Headers.ContentType = new MediaTypeHeaderValue("image/png");
            put.Headers.TryAddWithoutValidation("x-upsert", "true");
            using var response = await http.SendAsync(put);
            response.EnsureSuccessStatusCode();
        }
        // Requested after the upload has succeeded, because the scoring service fetches the
        // drawing from this address. Any step that throws ends the submission, which then counts
        // as one submit_tracing error.
        string submissionUrl = await SignedUrl(http, manifest, "get-download-url", ticket, path);
        using (var score = await http.PostAsJsonAsync(manifest["similarity"], new { ref_url = referenceUrl, user_url = submissionUrl }))
        {
            score.EnsureSuccessStatusCode();
            var body = await score.Content.ReadFromJsonAsync<JsonElement>();
            // A success status is not enough: an answer without a score counts as a failure, with
            // its body in the message.
            if (!body.TryGetProperty("dists_score", out _)) throw new InvalidOperationException("no score: " + body);
        }
        await Backend(http, manifest, "UpdateUserData", ticket, new JsonObject { ["Data"] = new JsonObject { ["latest_submission_score"] = "0.5" } });
    }

    private static async Task<string> SignedUrl(HttpClient http, IReadOnlyDictionary<string, string> manifest, string function, string ticket, string path)
    {
        string storage = manifest["storage"], key = manifest["storageKey"];
        using var request = new HttpRequestMessage(HttpMethod.Post, storage + "/functions/v1/" + function) { Content = JsonContent.Create(new { playFabSessionTicket = ticket, path }) };
        request.Headers.TryAddWithoutValidation("apikey", key);
        request.Headers.TryAddWithoutValidation("Authorization", "Bearer " + key);
        using var response = await http.SendAsync(request);
        response.EnsureSuccessStatusCode();
        var body = await response.Content.ReadFromJsonAsync<JsonElement>();
        string url = body.GetProperty("signedUrl").GetString()!;
        // Accepts an absolute address as it is and puts the storage address before a relative one.
        // Trimming the leading slash avoids a double one, so both "/a/b" and "a/b" end up as
        // storage + "/a/b".
        return url.StartsWith("http", StringComparison.Ordinal) ? url : storage + "/" + url.TrimStart('/');
    }

    private static async Task<JsonNode> Backend(HttpClient http, IReadOnlyDictionary<string, string> manifest, string operation, string? ticket, JsonObject body)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, manifest["gameBackend"] + "/Client/" + operation) { Content = JsonContent.Create(body) };
        // Only the sign-in call passes null, since it is the call that obtains the ticket.
        if (ticket != null) request.Headers.Add("X-Authorization", ticket);
        using var response = await http.SendAsync(request);
        string text = await response.Content.ReadAsStringAsync();
        // Cuts the response text to 200 characters, or less if it is shorter, so a long error page
        // doesn't flood the output.
        if (!response.IsSuccessStatusCode) throw new HttpRequestException($"{operation}: {(int)response.StatusCode} {text[..Math.Min(200, text.Length)]}");
        // Unwraps the "data" part of the answer. If it is missing the result is null, and a caller
        // that reads a field from it throws a NullReferenceException, which Operations.Time counts
        // as an error.
        return JsonNode.Parse(text)!["data"]!;
    }
}
