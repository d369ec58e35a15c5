using Batik.Services.Hosting;
using Microsoft.Data.Sqlite;
using Npgsql;

namespace Batik.CrashDrill;

/// <summary>The real services on a drill folder, as the writers and the checks start them.</summary>
public static class DrillServices
{
    public static string DataDir(DrillPlace place) => Path.Combine(place.Folder, "services");

    public static Task<RunningServices> StartAsync(DrillPlace place) => ServicesHost.StartAsync(new ServicesHostOptions
    {
        DataDir = DataDir(place),
        Database = place.Database,
        AssetsDir = Path.Combine(place.Folder, "no-assets"),
        Settings = new Dictionary<string, string?>
        {
            ["GameBackend:PasswordIterations"] = "1000",
            ["Storage:SeedCataloguePictures"] = "false",
        },
    });

    /// <summary>
    /// SQLite's own check of the database file as the kill left it (its log is recovered on opening, as any
    /// reader would); null when sound or when there is no file yet. PostgreSQL keeps its own files whole when a
    /// client dies, so there only the read-back through the API checks the kill.
    /// </summary>
    public static string? IntegrityProblem(DrillPlace place)
    {
        if (place.OnPostgres) return null;
        using var connection = OpenFile(place);
        if (connection is null) return null;
        using var check = connection.CreateCommand();
        check.CommandText = "PRAGMA integrity_check";
        var lines = new List<string>();
        using (var rows = check.ExecuteReader())
            while (rows.Read()) lines.Add(rows.GetString(0));
        return lines is ["ok"] ? null : "integrity_check: " + string.Join("; ", lines);
    }

    /// <summary>The services' SQLite file opened directly, as an operator's tool would; null when there is none yet.</summary>
    public static SqliteConnection? OpenFile(DrillPlace place)
    {
        string path = Path.Combine(DataDir(place), ServicesDatabase.FileName);
        if (!File.Exists(path)) return null;
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Mode = SqliteOpenMode.ReadWrite, Pooling = false }.ToString());
        connection.Open();
        return connection;
    }

    /// <summary>A count the services' database answers, on whichever back end the place uses; 0 before the first start.</summary>
    public static long Count(DrillPlace place, string sql)
    {
        if (place.OnPostgres)
        {
            using var shared = new NpgsqlConnection(place.Database);
            shared.Open();
            using var query = new NpgsqlCommand(sql, shared);
            try { return Convert.ToInt64(query.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture); }
            catch (PostgresException e) when (e.SqlState == PostgresErrorCodes.UndefinedTable) { return 0; }
        }
        using var connection = OpenFile(place);
        if (connection is null) return 0;
        using var count = connection.CreateCommand();
        count.CommandText = sql;
        return (long)count.ExecuteScalar()!;
    }
}
