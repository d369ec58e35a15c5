/*
 * Runs the same closed loop three times, on SQLite and then on PostgreSQL with one and with two
 * service instances, and reports each run under its label. RunAsync obtains the PostgreSQL server
 * after the SQLite run and stops it only if it started it. Each Measure call makes its own data
 * folders and, on PostgreSQL, its own database, so the fixed account names do not meet those of an
 * earlier run. It then registers the clients, lets them loop for the phase, stops its services and
 * deletes the folders.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net.Http.Json;
using Batik.Services.Hosting;
using Npgsql;

namespace Batik.Bench.Backend;

/// <summary>
/// Sign-in and user-data round trips with 200 concurrent clients against one SQLite instance, one instance on
/// PostgreSQL and two instances sharing that PostgreSQL database (clients spread over both), in one run. The
/// PostgreSQL server is BATIK_BENCH_POSTGRES when set, else a throwaway cluster from scripts/pg-cluster.sh.
/// All instances run in this process, so two instances share its CPU: the figure shows the shared database's
/// overhead and correctness under load, not the scaling of separate machines.
/// </summary>
public sealed class SharedDatabaseBench : IBenchmark
{
    /// <summary>
    /// Clients must be a multiple of 20, because registration goes in full batches of 20.
    /// </summary>
    private const int Clients = 200, PasswordIterations = 10_000;
    private static readonly TimeSpan Phase = TimeSpan.FromSeconds(5);

    public string Name => "backend.shared-database";

    public void Run(BenchReport report) => RunAsync(report).GetAwaiter().GetResult();

    private static async Task RunAsync(BenchReport report)
    {
        report.Figure("shared.pbkdf2-iterations", PasswordIterations, "iterations");
        await Measure(report, "sqlite", null, 1);
        // Stays null when the environment names a server, since ?? then skips StartCluster; the
        // finally block stops a cluster only when this is set.
        string? cluster = null;
        string server = Environment.GetEnvironmentVariable("BATIK_BENCH_POSTGRES") ?? StartCluster(out cluster);
        try
        {
            await Measure(report, "postgres-1", server, 1);
            await Measure(report, "postgres-2", server, 2);
        }
        finally
        {
            NpgsqlConnection.ClearAllPools();
            if (cluster is not null) Script("stop", cluster);
        }
    }

    private static async Task Measure(BenchReport report, string label, string? server, int instances)
    {
        // One database per call, passed to all its instances: this is what the two instances
        // share.
        string? database = server is null ? null : NewDatabase(server);
        var dirs = Enumerable.Range(0, instances).Select(_ => Directory.CreateTempSubdirectory("batik-bench-shared-").FullName).ToList();
        var running = new List<RunningServices>();
        try
        {
            // Started one at a time and added at once, so if the second fails to start the finally
            // block still disposes the first.
            foreach (string dir in dirs) running.Add(await ServicesHost.StartAsync(Options(dir, database)));
            using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = Clients });
            string titleId = running[0].Manifest["titleId"];
            // With two instances even clients get the first and odd ones the second; with one, all
            // get the same.
            string Api(int client) => running[client % instances].Manifest["gameBackend"] + "/Client/";
            for (int i = 0; i < Clients; i += 20)
                await Task.WhenAll(Enumerable.Range(i, 20).Select(c => Post(http, Api(c) + "RegisterPlayFabUser",
                    new { Email = Email(c), Password = "bench-password", Username = "bench" + c.ToString(CultureInfo.InvariantCulture), TitleId = titleId }, null)));

            var logins = new List<double>[Clients];
            var data = new List<double>[Clients];
            var clock = Stopwatch.StartNew();
            await Task.WhenAll(Enumerable.Range(0, Clients).Select(async c =>
            {
                logins[c] = [];
                data[c] = [];
                int n = 0;
                while (clock.Elapsed < Phase)
                {
                    long t0 = Stopwatch.GetTimestamp();
                    var login = await Post(http, Api(c) + "LoginWithEmailAddress", new { Email = Email(c), Password = "bench-password", TitleId = titleId }, null);
                    logins[c].Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
                    string ticket = login.GetProperty("data").GetProperty("SessionTicket").GetString()!;
                    // The next call goes to the other instance when there are two: tickets hold on either.
                    string api = Api(c + 1);
                    // One sample covers the write and the read together, so 100 round trips are
                    // 200 requests. With two instances client 3 signs in at the second and makes
                    // both calls at the first.
                    t0 = Stopwatch.GetTimestamp();
                    await Post(http, api + "UpdateUserData", new { Data = new Dictionary<string, string> { ["bench"] = (n++).ToString(CultureInfo.InvariantCulture) } }, ticket);
                    await Post(http, api + "GetUserData", new { }, ticket);
                    data[c].Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
                }
            }));
            // Both rates use the time of the whole loop, which alternates a sign-in and a round
            // trip, so neither is the rate that call would reach alone.
            double seconds = clock.Elapsed.TotalSeconds;
            var allLogins = logins.SelectMany(x => x).ToList();
            var allData = data.SelectMany(x => x).ToList();
            report.Figure($"shared.{label}.login.rate", allLogins.Count / seconds, "req/s");
            report.Figure($"shared.{label}.login.p99", Percentile(allLogins, 0.99), "ms");
            report.Figure($"shared.{label}.userdata-write-read.rate", allData.Count / seconds, "round trips/s");
            report.Figure($"shared.{label}.userdata-write-read.p99", Percentile(allData, 0.99), "ms");
        }
        finally
        {
            // The services go first, then SQLite's pooled connections, because either may still
            // hold files open in the folders deleted next.
            foreach (var services in running) await services.DisposeAsync();
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            foreach (string dir in dirs) try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// Limits of 1000 leave room for the 200 registrations, which all come from one address. A null
    /// database selects SQLite.
    /// </summary>
    private static ServicesHostOptions Options(string dir, string? database) => new()
    {
        DataDir = dir,
        Database = database,
        AssetsDir = Path.Combine(dir, "no-assets"),
        Settings = new Dictionary<string, string?>
        {
            ["GameBackend:PasswordIterations"] = PasswordIterations.ToString(CultureInfo.InvariantCulture),
            ["GameBackend:RegistrationsPerAddress"] = "1000",
            ["GameBackend:RegistrationsTotal"] = "1000",
        },
    };

    private static string Email(int client) => "bench" + client.ToString(CultureInfo.InvariantCulture) + "@example.com";

    private static string NewDatabase(string server)
    {
        string name = "batik_bench_" + Guid.NewGuid().ToString("N");
        using (var connection = new NpgsqlConnection(server))
        {
            connection.Open();
            using var create = connection.CreateCommand();
            // A database name cannot be a parameter, so it is joined in. Prefix and hex digits are
            // lower case, since PostgreSQL folds unquoted names to lower case and the connection
            // string must match exactly.
            create.CommandText = "CREATE DATABASE " + name;
            create.ExecuteNonQuery();
        }
        return new NpgsqlConnectionStringBuilder(server) { Database = name, MaxPoolSize = 100 }.ToString();
    }

    /// <summary>
    /// The script's output is used as the connection string, so on start it must print nothing else
    /// to standard output.
    /// </summary>
    private static string StartCluster(out string? dir)
    {
        dir = Directory.CreateTempSubdirectory("batik-bench-pg-").FullName;
        return Script("start", dir);
    }

    private static string Script(string verb, string dir)
    {
        string script = FindScript();
        using var process = Process.Start(new ProcessStartInfo("bash", [script, verb, dir]) { RedirectStandardOutput = true })!;
        // Read to the end before waiting: a child blocked on a full pipe would never exit. This
        // returns only once every process holding standard output has closed it, including any the
        // script leaves running.
        string output = process.StandardOutput.ReadToEnd().Trim();
        process.WaitForExit();
        if (process.ExitCode != 0) throw new InvalidOperationException($"pg-cluster.sh {verb} failed; set BATIK_BENCH_POSTGRES to a server instead");
        return output;
    }

    /// <summary>
    /// Climbs from the bench's output folder to the root and takes the nearest match, so the bench
    /// must run from below the folder that holds scripts.
    /// </summary>
    private static string FindScript()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            string candidate = Path.Combine(dir.FullName, "scripts", "pg-cluster.sh");
            if (File.Exists(candidate)) return candidate;
        }
        throw new InvalidOperationException("scripts/pg-cluster.sh not found above " + AppContext.BaseDirectory);
    }

    private static Task<System.Text.Json.JsonElement> Post(HttpClient http, string url, object body, string? ticket) =>
        GameBackendBench.Post(http, url, body, ticket);

    private static double Percentile(List<double> values, double p) => GameBackendBench.Percentile(values, p);
}
