using Batik.Services.Hosting;
using Microsoft.Data.Sqlite;

namespace Batik.CrashDrill;

/// <summary>The real services on a drill folder, as the writers and the checks start them.</summary>
public static class DrillServices
{
    public static string DataDir(string folder) => Path.Combine(folder, "services");

    public static Task<RunningServices> StartAsync(string folder) => ServicesHost.StartAsync(new ServicesHostOptions
    {
        DataDir = DataDir(folder),
        AssetsDir = Path.Combine(folder, "no-assets"),
        Settings = new Dictionary<string, string?>
        {
            ["GameBackend:PasswordIterations"] = "1000",
            ["Storage:SeedCataloguePictures"] = "false",
        },
    });

    /// <summary>
    /// SQLite's own check of the database file as the kill left it (its log is recovered on opening, as any
    /// reader would); null when sound or when there is no file yet.
    /// </summary>
    public static string? IntegrityProblem(string folder)
    {
        using var connection = OpenFile(folder);
        if (connection is null) return null;
        using var check = connection.CreateCommand();
        check.CommandText = "PRAGMA integrity_check";
        var lines = new List<string>();
        using (var rows = check.ExecuteReader())
            while (rows.Read()) lines.Add(rows.GetString(0));
        return lines is ["ok"] ? null : "integrity_check: " + string.Join("; ", lines);
    }

    /// <summary>The services' SQLite file opened directly, as an operator's tool would; null when there is none yet.</summary>
    public static SqliteConnection? OpenFile(string folder)
    {
        string path = Path.Combine(DataDir(folder), ServicesDatabase.FileName);
        if (!File.Exists(path)) return null;
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Mode = SqliteOpenMode.ReadWrite, Pooling = false }.ToString());
        connection.Open();
        return connection;
    }
}
