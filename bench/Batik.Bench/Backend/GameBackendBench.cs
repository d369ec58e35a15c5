/*
 * Measures a game backend that runs in this process, over loopback HTTP, with one set of
 * registered accounts. RunAsync starts the backend and hands it to MeasureAsync, which runs
 * user-data calls, the child-process comparison, sign-ins and leaderboard queries one after
 * another and reports their figures. The leaderboard rows are inserted only after the sign-ins, so
 * the earlier phases run without them. In the timed loops a client sends its next request only
 * after the last answer, so slower answers also lower the rate.
 */
using System.Diagnostics;
using System.Net.Http.Json;
using System.Text.Json;
using Batik.Services.GameBackend;
using Batik.Services.GameBackend.Statistics;
using Batik.Services.Hosting;
using Microsoft.Extensions.DependencyInjection;

namespace Batik.Bench.Backend;

/// <summary>
/// The local game backend over loopback: user-data round trips and sign-ins with 50 concurrent clients,
/// and the top-50 leaderboard over 100,000 players.
/// </summary>
public sealed class GameBackendBench : IBenchmark
{
    internal const int Clients = 50;
    /// <summary>
    /// Must stay above 98,969, the highest seeded index the around-player loop asks for (299 *
    /// 331).
    /// </summary>
    private const int LeaderboardPlayers = 100_000;
    private static readonly TimeSpan Phase = TimeSpan.FromSeconds(5);

    public string Name => "backend.gamebackend";

    public void Run(BenchReport report) => RunAsync(report).GetAwaiter().GetResult();

    /// <summary>The services with <see cref="Clients"/> players registered, for this bench and the read-only row's process.</summary>
    internal static Task<BenchBackend> StartBackendAsync() => BenchBackend.StartAsync(Clients);

    private static async Task RunAsync(BenchReport report)
    {
        await using (var backend = await StartBackendAsync())
            await MeasureAsync(report, backend);
    }

    private static async Task MeasureAsync(BenchReport report, BenchBackend backend)
    {
        var services = backend.Services;
        var http = backend.Http;
        var tickets = backend.Tickets;
        string titleId = backend.TitleId;
        string api = backend.Api;
        int iterations = services.Services.GetRequiredService<GameBackendOptions>().PasswordIterations;

        // User data: each client alternates a one-key write and a full read on its own ticket.
        var reads = new List<double>[Clients];
        // One list per client, filled only by that client, so adding a sample needs no lock.
        var writes = new List<double>[Clients];
        var clock = Stopwatch.StartNew();
        await Task.WhenAll(Enumerable.Range(0, Clients).Select(async i =>
        {
            reads[i] = [];
            writes[i] = [];
            int n = 0;
            // Checked before a write-read pair, so a pair begun just under 5 s still finishes and
            // both kinds end with equal counts.
            while (clock.Elapsed < Phase)
            {
                long t0 = Stopwatch.GetTimestamp();
                await Post(http, api + "UpdateUserData", new { Data = new Dictionary<string, string> { ["score_bench"] = (n++).ToString(System.Globalization.CultureInfo.InvariantCulture) } }, tickets[i]);
                writes[i].Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
                t0 = Stopwatch.GetTimestamp();
                await Post(http, api + "GetUserData", new { }, tickets[i]);
                reads[i].Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
            }
        }));
        // Taken after the last client finishes, so the time past 5 s is counted along with the
        // calls made in it.
        double seconds = clock.Elapsed.TotalSeconds;
        var allReads = reads.SelectMany(x => x).ToList();
        var allWrites = writes.SelectMany(x => x).ToList();
        // Both rates divide by the whole mixed phase: 10,000 pairs in 5 s give 2,000 req/s for
        // reads and 2,000 for writes, while the backend answered 4,000 requests a second.
        report.Figure("gamebackend.userdata.read.rate", allReads.Count / seconds, "req/s");
        report.Figure("gamebackend.userdata.read.p99", Percentile(allReads, 0.99), "ms");
        report.Figure("gamebackend.userdata.write.rate", allWrites.Count / seconds, "req/s");
        report.Figure("gamebackend.userdata.write.p99", Percentile(allWrites, 0.99), "ms");

        // Reads alone beside a bare endpoint, in a process of their own under the services' own collector.
        ReadOnlyComparison.RunInChild(report);

        // Sign-ins: the cost is the password hash by design.
        int logins = 0;
        // Without the restart the clock would already be past 5 s and the loop would end without
        // one sign-in.
        clock.Restart();
        await Task.WhenAll(Enumerable.Range(0, Clients).Select(async i =>
        {
            while (clock.Elapsed < Phase)
            {
                await Post(http, api + "LoginWithEmailAddress", new { Email = $"bench{i}@example.com", Password = "bench-password", TitleId = titleId }, null);
                // Clients resume on different pool threads and share this one counter, so a plain
                // ++ could lose counts.
                Interlocked.Increment(ref logins);
            }
        }));
        report.Figure("gamebackend.login.rate", logins / clock.Elapsed.TotalSeconds, "logins/s");
        report.Figure("gamebackend.login.pbkdf2-iterations", iterations, "iterations");

        // Rows go straight into the database; registering 100,000 players over HTTP would hash a
        // password for each.
        SeedLeaderboard(services.Services.GetRequiredService<ServicesDatabase>());
        var store = services.Services.GetRequiredService<StatisticsStore>();
        // Calls the store directly, one call at a time; the loop after it asks for a top 50 over
        // HTTP, so the gap between the two shows what the web layer and the JSON add.
        var query = new List<double>();
        for (int i = 0; i < 300; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            var top = store.Leaderboard(StatisticRules.HighScore, 0, 50);
            query.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
            if (top.Count != 50) throw new InvalidOperationException("leaderboard seed failed");
        }
        var roundTrip = new List<double>();
        for (int i = 0; i < 300; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            await Post(http, api + "GetLeaderboard", new { StatisticName = "HighScore", StartPosition = 0, MaxResultsCount = 50 }, tickets[0]);
            roundTrip.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
        }
        // The leaderboard screen asks for each listed player's BestTime entry, one request per row.
        var around = new List<double>();
        for (int i = 0; i < 300; i++)
        {
            // Steps of 331 spread the 300 lookups over the seeded ids; the format must match
            // SeedLeaderboard's, so i = 1 asks for SEED00000000014B.
            string playerId = "SEED" + (i * 331).ToString("X12", System.Globalization.CultureInfo.InvariantCulture);
            long t0 = Stopwatch.GetTimestamp();
            await Post(http, api + "GetLeaderboardAroundPlayer", new { PlayFabId = playerId, StatisticName = "BestTime", MaxResultsCount = 1 }, tickets[0]);
            around.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
        }
        report.Figure("gamebackend.leaderboard.top50.query.p50", Percentile(query, 0.5), "ms");
        report.Figure("gamebackend.leaderboard.top50.query.p99", Percentile(query, 0.99), "ms");
        report.Figure("gamebackend.leaderboard.top50.http.p50", Percentile(roundTrip, 0.5), "ms");
        report.Figure("gamebackend.leaderboard.top50.http.p99", Percentile(roundTrip, 0.99), "ms");
        report.Figure("gamebackend.leaderboard.besttime-around-player.http.p99", Percentile(around, 0.99), "ms");
    }

    private static void SeedLeaderboard(ServicesDatabase db)
    {
        // A fixed seed repeats the same scores on each run, so figures can be compared.
        var random = new Random(7);
        db.Write((c, tx) =>
        {
            using var account = c.CreateCommand();
            account.Transaction = tx;
            account.CommandText = "INSERT INTO accounts (player_id, display_name, created_at) VALUES (@id, @name, 0)";
            var id = Parameter(account, "@id");
            var name = Parameter(account, "@name");
            using var stat = c.CreateCommand();
            stat.Transaction = tx;
            stat.CommandText = "INSERT INTO statistics (name, player_id, value, achieved_at) VALUES ('HighScore', @id, @value, @at), ('BestTime', @id, @time, @at)";
            var statId = Parameter(stat, "@id");
            var value = Parameter(stat, "@value");
            var at = Parameter(stat, "@at");
            var time = Parameter(stat, "@time");
            for (int i = 0; i < LeaderboardPlayers; i++)
            {
                id.Value = statId.Value = "SEED" + i.ToString("X12", System.Globalization.CultureInfo.InvariantCulture);
                name.Value = "player" + i.ToString(System.Globalization.CultureInfo.InvariantCulture);
                account.ExecuteNonQuery();
                // The upper bound is exclusive: six scores from 0 to 100, each shared by about
                // 16,700 players.
                value.Value = random.Next(0, 6) * 20L; // quiz scores come in steps of 20: many ties
                at.Value = random.NextInt64(1_700_000_000_000, 1_800_000_000_000);
                time.Value = random.NextInt64(500, 12_000); // 5 s to 2 min in hundredths
                stat.ExecuteNonQuery();
            }
            return 0;
        });
    }

    private static System.Data.Common.DbParameter Parameter(System.Data.Common.DbCommand command, string name)
    {
        var parameter = command.CreateParameter();
        parameter.ParameterName = name;
        command.Parameters.Add(parameter);
        return parameter;
    }

    /// <summary>
    /// The body is parsed before the status is checked, so that a failure can quote it; a reply
    /// that is not JSON therefore fails in the parser. The clone does not depend on the document,
    /// so callers may keep it.
    /// </summary>
    internal static async Task<JsonElement> Post(HttpClient http, string url, object body, string? ticket)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, url) { Content = JsonContent.Create(body) };
        if (ticket is not null) request.Headers.Add("X-Authorization", ticket);
        using var response = await http.SendAsync(request);
        var json = JsonDocument.Parse(await response.Content.ReadAsStreamAsync()).RootElement.Clone();
        if (!response.IsSuccessStatusCode) throw new InvalidOperationException($"{url} answered {(int)response.StatusCode}: {json}");
        return json;
    }

    /// <summary>
    /// Nearest-rank percentile on a sorted copy: for 300 values and 0.99, Ceiling(297) - 1 is index
    /// 296, the 297th smallest. An empty list gives NaN, and p must be above 0, since 0 would give
    /// index -1.
    /// </summary>
    internal static double Percentile(List<double> values, double p)
    {
        if (values.Count == 0) return double.NaN;
        var sorted = values.Order().ToList();
        return sorted[Math.Min(sorted.Count - 1, (int)Math.Ceiling(p * sorted.Count) - 1)];
    }
}
