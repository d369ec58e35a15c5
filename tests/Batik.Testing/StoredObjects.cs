using System.Data.Common;
using Batik.Services.Hosting;
using Microsoft.Data.Sqlite;

namespace Batik.Testing;

/// <summary>What the storage service recorded in its database, read the way an operator would look.</summary>
public static class StoredObjects
{
    /// <summary>Every stored object of the services under <paramref name="dataDir"/> (its SQLite file), by path.</summary>
    public static List<(string Path, string Owner, string Type, long Size, string Sha256)> Read(string dataDir)
    {
        using var c = new SqliteConnection($"Data Source={Path.Combine(dataDir, ServicesDatabase.FileName)};Mode=ReadOnly;Pooling=False");
        c.Open();
        return Read(c);
    }

    /// <summary>Every stored object recorded in the database of <paramref name="c"/>, by path.</summary>
    public static List<(string Path, string Owner, string Type, long Size, string Sha256)> Read(DbConnection c)
    {
        using var q = c.CreateCommand();
        q.CommandText = "SELECT path, owner_id, content_type, size, sha256 FROM storage_objects ORDER BY path";
        using var r = q.ExecuteReader();
        var rows = new List<(string, string, string, long, string)>();
        while (r.Read()) rows.Add((r.GetString(0), r.GetString(1), r.GetString(2), r.GetInt64(3), r.GetString(4)));
        return rows;
    }
}
