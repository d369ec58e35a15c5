/*
 * Stores each player's user data and keeps recently read sets in memory. Get answers from the kept
 * values when its stamp matches, and otherwise runs Load, whose complete and small enough results
 * are kept for later calls. UpdateAsync applies a whole change in one transaction, tests the
 * player's totals and then raises the data version. The byte limit is enforced on both paths, by
 * Load and StoredValues.Select for reads and by a sum over the table for updates.
 */
using Batik.Services.GameBackend.Accounts;
using Batik.Services.GameBackend.Api;
using Batik.Services.Hosting;

namespace Batik.Services.GameBackend.Data;

/// <summary>Per-player key/value texts with a data version that every change increments.</summary>
public sealed class UserDataStore(ServicesDatabase db, TimeProvider time)
{
    public const string Private = "Private", Public = "Public";
    public const int MaxKeysPerPlayer = 5000;

    /// <summary>
    /// The player's values (only public ones when <paramref name="publicOnly"/>). An answer larger than
    /// <paramref name="maxBytes"/> (data stored before the per-player limit) is refused rather than built.
    /// With a <paramref name="readStamp"/> (<see cref="Api.ApiCall.ReadStamp"/>) values read under the same stamp
    /// are given again without a read.
    /// </summary>
    public (IReadOnlyDictionary<string, UserDataRecord> Data, long DataVersion) Get(string playerId, IReadOnlyCollection<string>? keys,
        bool publicOnly, long maxBytes, long? readStamp = null)
    {
        // The public view is kept apart from the full one; with a shared entry, private values
        // could reach another player.
        var cacheKey = (playerId, publicOnly);
        // The kept set is complete, so it can answer any choice of keys; Select applies the keys
        // and the byte limit again for this call.
        if (readStamp is { } stamp && _kept.TryGet(cacheKey, stamp, out var kept)) return (kept.Select(keys, maxBytes), kept.DataVersion);
        var (asked, all, version) = db.Read((ReadConnection c) => Load(c, playerId, publicOnly, keys, maxBytes, keep: readStamp is not null));
        // Only a full read comes back in all; a read of chosen keys is never kept, as it would
        // later pass for the whole set.
        if (readStamp is { } t && all is not null) _kept.Add(cacheKey, all, t);
        return (asked, version);
    }

    // One statement: the account's data version, and its values (none: one row of nulls). An answer with all the
    // values, small enough, comes back to be kept as well.
    private (Dictionary<string, UserDataRecord> Asked, StoredValues? All, long Version) Load(ReadConnection c, string playerId,
        bool publicOnly, IReadOnlyCollection<string>? keys, long maxBytes, bool keep)
    {
        var query = c.Prepared(publicOnly ? _publicSql : _allSql);
        query.Parameters.AddWithValue("@id", playerId);
        var data = new Dictionary<string, UserDataRecord>(StringComparer.Ordinal);
        // Null means that every key is wanted, which is also the case for an empty list.
        HashSet<string>? wanted = keys is { Count: > 0 } ? new HashSet<string>(keys, StringComparer.Ordinal) : null;
        // Sizes are gathered only when the result may be kept, because Select needs them to add up
        // a subset.
        var sizes = keep && wanted is null ? new Dictionary<string, long>(StringComparer.Ordinal) : null;
        long bytes = 0, version = 0;
        using var r = query.ExecuteReader();
        while (r.Read())
        {
            // Each row repeats the account's version. For an unknown player there are no rows, so
            // the answer is empty with version 0.
            version = r.GetInt64(0);
            // An account without matching values still yields one row with a null key, which
            // supplies the version alone.
            if (r.IsDBNull(1)) continue;
            string key = r.GetString(1);
            if (wanted is not null && !wanted.Contains(key)) continue;
            // The key counts in characters and the value by the length the database computed: a
            // 4-character key with a 10-byte value adds 14.
            long size = key.Length + r.GetInt64(5);
            // Stops before this row's value is read. An answer of exactly maxBytes is still
            // allowed.
            if ((bytes += size) > maxBytes) throw StoredValues.TooLarge(maxBytes);
            data[key] = new UserDataRecord(r.GetString(2), WireTime.FromUnixMs(r.GetInt64(4)), r.GetString(3));
            if (sizes is not null) sizes[key] = size;
        }
        // The answer and the kept record share one dictionary, so nothing may alter it after this
        // point. Above 65536 bytes the values are returned but not kept.
        return (data, sizes is not null && bytes <= MaxCachedBytes ? new StoredValues(data, sizes, bytes, version) : null, version);
    }

    private const int MaxCachedPlayers = 4096, MaxCachedBytes = 64 * 1024;
    private readonly StampedCache<(string, bool), StoredValues> _kept = new(MaxCachedPlayers);

    /// <summary>A player's values as read, in key order; shared between callers, so never changed once built.</summary>
    private sealed record StoredValues(Dictionary<string, UserDataRecord> Data, Dictionary<string, long> Sizes, long Bytes, long DataVersion)
    {
        /// <summary>
        /// Gives the same answer and the same refusal as Load would for these keys, but from
        /// memory.
        /// </summary>
        public IReadOnlyDictionary<string, UserDataRecord> Select(IReadOnlyCollection<string>? keys, long maxBytes)
        {
            if (keys is not { Count: > 0 })
            {
                if (Bytes > maxBytes) throw TooLarge(maxBytes);
                return Data;
            }
            var wanted = new HashSet<string>(keys, StringComparer.Ordinal);
            var picked = new Dictionary<string, UserDataRecord>(StringComparer.Ordinal);
            long bytes = 0;
            // Walks the stored values, not the requested keys, so unknown keys drop out and
            // repeated ones count once.
            foreach (var (key, record) in Data)
            {
                if (!wanted.Contains(key)) continue;
                bytes += Sizes[key];
                if (bytes > maxBytes) throw TooLarge(maxBytes);
                picked[key] = record;
            }
            return picked;
        }

        /// <summary>
        /// Shared with Load, so that a kept answer and a fresh one are refused with the same error.
        /// </summary>
        public static ApiException TooLarge(long maxBytes) =>
            ApiErrors.InvalidParams($"The answer would exceed {maxBytes} bytes; ask for fewer Keys", "Keys");
    }

    /// <summary>
    /// Load reads these columns by position: 0 version, 1 key, 2 value, 3 permission, 4 time, 5
    /// byte length. Both queries must keep the same order.
    /// </summary>
    private readonly string _allSql =
        $"SELECT a.data_version, u.key, u.value, u.permission, u.last_updated, {db.Dialect.ByteLength("u.value")} FROM accounts a " +
        "LEFT JOIN user_data u ON u.player_id = a.player_id WHERE a.player_id = @id ORDER BY u.key";

    /// <summary>
    /// The permission test belongs in the join condition. In WHERE it would drop the account row of
    /// a player without public values, and the version with it.
    /// </summary>
    private readonly string _publicSql =
        $"SELECT a.data_version, u.key, u.value, u.permission, u.last_updated, {db.Dialect.ByteLength("u.value")} FROM accounts a " +
        "LEFT JOIN user_data u ON u.player_id = a.player_id AND u.permission = 'Public' WHERE a.player_id = @id ORDER BY u.key";

    /// <summary>Sets and removes keys in one transaction (a null value removes); returns the new data version.</summary>
    public Task<long> UpdateAsync(string playerId, IReadOnlyDictionary<string, string?> set, IReadOnlyCollection<string> remove, string permission,
        long maxBytes) =>
        db.WriteAsync((c, tx) =>
        {
            // Taken once, so all keys set by one call carry the same time.
            long now = time.GetUtcNow().ToUnixTimeMilliseconds();
            foreach (var (key, value) in set)
            {
                // Null values are handled by the delete loop below.
                if (value is null) continue;
                using var upsert = AccountStore.Command(c, tx,
                    "INSERT INTO user_data (player_id, key, value, permission, last_updated) VALUES (@id, @key, @value, @perm, @at) " +
                    "ON CONFLICT(player_id, key) DO UPDATE SET value = excluded.value, permission = excluded.permission, last_updated = excluded.last_updated");
                upsert.Parameters.AddWithValue("@id", playerId);
                upsert.Parameters.AddWithValue("@key", key);
                upsert.Parameters.AddWithValue("@value", value);
                upsert.Parameters.AddWithValue("@perm", permission);
                upsert.Parameters.AddWithValue("@at", now);
                upsert.ExecuteNonQuery();
            }
            // Runs after the upserts, so removal wins: setting "a" and also listing it in remove
            // leaves no "a". Deleting a key that is not stored does nothing.
            foreach (string key in remove.Concat(set.Where(p => p.Value is null).Select(p => p.Key)))
            {
                using var delete = AccountStore.Command(c, tx, "DELETE FROM user_data WHERE player_id = @id AND key = @key");
                delete.Parameters.AddWithValue("@id", playerId);
                delete.Parameters.AddWithValue("@key", key);
                delete.ExecuteNonQuery();
            }
            // Sums what the table holds after the changes, so a call that removes as much as it
            // adds can pass at the limit. COALESCE turns the null sum of a player with no rows
            // into 0.
            using (var total = AccountStore.Command(c, tx,
                       $"SELECT COUNT(*), COALESCE(SUM({db.Dialect.ByteLength("key")} + {db.Dialect.ByteLength("value")}), 0) FROM user_data WHERE player_id = @id"))
            {
                total.Parameters.AddWithValue("@id", playerId);
                using var r = total.ExecuteReader();
                r.Read();
                // Checked after the changes and rolled back with them: the write's savepoint is undone on throw.
                if (r.GetInt64(0) > MaxKeysPerPlayer)
                    throw ApiErrors.InvalidParams($"A player may keep at most {MaxKeysPerPlayer} user-data keys", "Data");
                if (r.GetInt64(1) > maxBytes)
                    throw ApiErrors.InvalidParams($"A player may keep at most {maxBytes} bytes of user data; remove keys first", "Data");
            }
            // Raises the version by one for each call, however many keys it names: ten keys take 7
            // to 8. RETURNING gives the new number from the same statement.
            using var bump = AccountStore.Command(c, tx,
                "UPDATE accounts SET data_version = data_version + 1 WHERE player_id = @id RETURNING data_version");
            bump.Parameters.AddWithValue("@id", playerId);
            // Expects the account row to exist; without it there is no returned value to unbox.
            return (long)bump.ExecuteScalar()!;
        });
}
