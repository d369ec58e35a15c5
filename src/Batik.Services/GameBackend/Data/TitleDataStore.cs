/*
 * Keeps title-wide texts in the title_data table, one row for each key. The public Get opens its
 * own read, while the static Get and Set work on a connection handed in, so that MotifCatalogue
 * can read, edit and write within a single transaction. SeedIfMissing combines the two in the same
 * way.
 */
using Batik.Services.GameBackend.Accounts;
using Batik.Services.Hosting;
using System.Data.Common;

namespace Batik.Services.GameBackend.Data;

/// <summary>Title-wide key/value texts such as the catalogue "MOTIF_LIST". Clients only read them.</summary>
public sealed class TitleDataStore(ServicesDatabase db)
{
    /// <summary>
    /// A null or empty key list asks for every entry.
    /// </summary>
    public IReadOnlyDictionary<string, string> Get(IReadOnlyCollection<string>? keys) => db.Read(c =>
    {
        var result = new Dictionary<string, string>(StringComparer.Ordinal);
        if (keys is { Count: > 0 })
        {
            // Keys without a stored value are left out of the answer, not returned as null.
            foreach (string key in keys.Distinct())
                if (Get(c, null, key) is { } value) result[key] = value;
            return result;
        }
        using var all = AccountStore.Command(c, null, "SELECT key, value FROM title_data ORDER BY key");
        using var r = all.ExecuteReader();
        while (r.Read()) result[r.GetString(0)] = r.GetString(1);
        return result;
    });

    public static string? Get(DbConnection c, DbTransaction? tx, string key)
    {
        using var query = AccountStore.Command(c, tx, "SELECT value FROM title_data WHERE key = @key");
        query.Parameters.AddWithValue("@key", key);
        // With no matching row ExecuteScalar gives null, and the cast passes that on as "no
        // value".
        return query.ExecuteScalar() as string;
    }

    /// <summary>
    /// Requires a transaction, so the write stands or falls with the rest of the caller's work.
    /// </summary>
    public static void Set(DbConnection c, DbTransaction tx, string key, string value, long nowMs)
    {
        // Inserts or overwrites in one statement, so callers need not know whether the key exists.
        using var upsert = AccountStore.Command(c, tx,
            "INSERT INTO title_data (key, value, last_updated) VALUES (@key, @value, @at) " +
            "ON CONFLICT(key) DO UPDATE SET value = excluded.value, last_updated = excluded.last_updated");
        upsert.Parameters.AddWithValue("@key", key);
        upsert.Parameters.AddWithValue("@value", value);
        upsert.Parameters.AddWithValue("@at", nowMs);
        upsert.ExecuteNonQuery();
    }

    /// <summary>Sets the key only when it has no value yet; returns whether it did.</summary>
    public bool SeedIfMissing(string key, string value, long nowMs) => db.Write((c, tx) =>
    {
        // The test and the insert share one write transaction. A stored empty text counts as a
        // value and is not replaced.
        if (Get(c, tx, key) is not null) return false;
        Set(c, tx, key, value, nowMs);
        return true;
    });
}
