using System.Data.Common;
using System.Globalization;
using Batik.Services.Hosting;

namespace Batik.Services.GameBackend.Accounts;

/// <summary>
/// Counts in the database that several instances share, so a guesser spreading attempts over them gets the
/// budget of one. Each check and count runs as one write, and writes are serialised across instances, so two
/// instances never both admit the attempt that reaches a limit. A key is one row; its attempts in flight hold a
/// lease, so those of an instance that died stop counting when it runs out instead of holding the key for good.
/// Every sign-in costs two short writes, each of a statement or two whatever the number of keys.
/// </summary>
public sealed class DatabaseThrottleCounters(ServicesDatabase db, TimeProvider time) : IThrottleCounters
{
    private static readonly long LeaseMs = (long)TimeSpan.FromMinutes(2).TotalMilliseconds;
    private static readonly long PruneEveryMs = (long)TimeSpan.FromMinutes(1).TotalMilliseconds;
    private static readonly TimeSpan PollEvery = TimeSpan.FromMilliseconds(50);

    // A count opens a window when none is open (or a success cleared it); within one it adds up.
    private const string Opens = "(throttle_windows.ends_at <= @now OR throttle_windows.failures = 0)";
    private const string CountSet =
        " ON CONFLICT(key) DO UPDATE SET " +
        "failures = CASE WHEN " + Opens + " THEN 1 ELSE throttle_windows.failures + 1 END, " +
        "ends_at = CASE WHEN " + Opens + " THEN excluded.ends_at ELSE throttle_windows.ends_at END";

    private TaskCompletionSource _ended = NewSignal();
    private long _nextPruneMs;

    public async Task<TimeSpan?> BeginAsync(ThrottleKey[] keys, CancellationToken ct)
    {
        while (true)
        {
            Task ended = Volatile.Read(ref _ended).Task;
            // Not cancelled halfway: an attempt admitted for a caller that left would hold its key for a lease.
            var (admitted, refused) = await db.WriteAsync((c, tx) => TryAdmit(c, tx, keys)).ConfigureAwait(false);
            if (admitted || refused is not null) return refused;
            // Attempts ending here wake the waiters at once; those ending on other instances are seen at the next look.
            await Task.WhenAny(ended, Task.Delay(PollEvery, ct)).ConfigureAwait(false);
            ct.ThrowIfCancellationRequested();
        }
    }

    public async Task EndAsync(ThrottleKey[] keys, bool failed)
    {
        await db.WriteAsync((c, tx) =>
        {
            long now = NowMs();
            foreach (var key in keys) End(c, tx, key, failed, now);
            return 0;
        }).ConfigureAwait(false);
        Interlocked.Exchange(ref _ended, NewSignal()).TrySetResult();
    }

    public Task<TimeSpan?> TryCountAsync(ThrottleKey[] keys) => db.WriteAsync((c, tx) =>
    {
        long now = NowMs();
        Prune(c, tx, now);
        var windows = Windows(c, tx, keys, now);
        TimeSpan? refused = null;
        foreach (var key in keys)
            if (windows.GetValueOrDefault(key.Name) is var w && w.Failures >= key.Limit) refused = ThrottleWait.Later(refused, Ms(w.EndsMs - now));
        if (refused is null) Upsert(c, tx, keys, now, "1, @ends{0}, 0, 0", CountSet);
        return refused;
    });

    private (bool Admitted, TimeSpan? Refused) TryAdmit(DbConnection c, DbTransaction tx, ThrottleKey[] keys)
    {
        long now = NowMs();
        Prune(c, tx, now);
        var windows = Windows(c, tx, keys, now);
        TimeSpan? refused = null;
        bool busy = false;
        foreach (var key in keys)
        {
            var w = windows.GetValueOrDefault(key.Name);
            if (w.Failures >= key.Limit) refused = ThrottleWait.Later(refused, Ms(w.EndsMs - now));
            else if (w.Failures + w.InFlight >= key.Limit) busy = true;
        }
        if (refused is not null || busy) return (false, refused);
        Upsert(c, tx, keys, now, "0, 0, 1, @until", " ON CONFLICT(key) DO UPDATE SET " +
            "in_flight = CASE WHEN throttle_windows.in_flight_until > @now THEN throttle_windows.in_flight + 1 ELSE 1 END, " +
            "in_flight_until = excluded.in_flight_until");
        return (true, null);
    }

    private readonly record struct Window(long Failures, long EndsMs, long InFlight);

    /// <summary>The open windows of <paramref name="keys"/>: failures of a closed window and lapsed leases count as none.</summary>
    private static Dictionary<string, Window> Windows(DbConnection c, DbTransaction tx, ThrottleKey[] keys, long now)
    {
        using var select = AccountStore.Command(c, tx,
            "SELECT key, CASE WHEN ends_at > @now THEN failures ELSE 0 END, ends_at, CASE WHEN in_flight_until > @now THEN in_flight ELSE 0 END " +
            "FROM throttle_windows WHERE key IN (" + string.Join(", ", keys.Select((_, i) => Param("@k", i))) + ")");
        select.Parameters.AddWithValue("@now", now);
        for (int i = 0; i < keys.Length; i++) select.Parameters.AddWithValue(Param("@k", i), keys[i].Name);
        var windows = new Dictionary<string, Window>(StringComparer.Ordinal);
        using var rows = select.ExecuteReader();
        while (rows.Read()) windows[rows.GetString(0)] = new Window(rows.GetInt64(1), rows.GetInt64(2), rows.GetInt64(3));
        return windows;
    }

    /// <summary>One row per key, inserted or updated by <paramref name="onConflict"/>, in one statement.</summary>
    private static void Upsert(DbConnection c, DbTransaction tx, ThrottleKey[] keys, long now, string values, string onConflict)
    {
        var rows = keys.Select((_, i) => "(" + Param("@k", i) + ", " + string.Format(CultureInfo.InvariantCulture, values, i) + ")");
        using var upsert = AccountStore.Command(c, tx,
            "INSERT INTO throttle_windows (key, failures, ends_at, in_flight, in_flight_until) VALUES " + string.Join(", ", rows) + onConflict);
        upsert.Parameters.AddWithValue("@now", now);
        upsert.Parameters.AddWithValue("@until", now + LeaseMs);
        for (int i = 0; i < keys.Length; i++)
        {
            upsert.Parameters.AddWithValue(Param("@k", i), keys[i].Name);
            upsert.Parameters.AddWithValue(Param("@ends", i), now + (long)keys[i].Window.TotalMilliseconds);
        }
        upsert.ExecuteNonQuery();
    }

    private static void End(DbConnection c, DbTransaction tx, ThrottleKey key, bool failed, long now)
    {
        const string released = "in_flight = CASE WHEN throttle_windows.in_flight_until > @now AND throttle_windows.in_flight > 0 " +
                                "THEN throttle_windows.in_flight - 1 ELSE 0 END";
        if (failed)
        {
            // An upsert: the row may have been pruned when the check outlived its lease.
            Upsert(c, tx, [key], now, "1, @ends{0}, 0, 0", CountSet + ", " + released);
            return;
        }
        using var update = AccountStore.Command(c, tx, "UPDATE throttle_windows SET " + released +
            (key.ClearedBySuccess ? ", failures = 0" : "") + " WHERE key = @key");
        update.Parameters.AddWithValue("@now", now);
        update.Parameters.AddWithValue("@key", key.Name);
        update.ExecuteNonQuery();
    }

    private void Prune(DbConnection c, DbTransaction tx, long now)
    {
        if (now < Interlocked.Read(ref _nextPruneMs)) return;
        Interlocked.Exchange(ref _nextPruneMs, now + PruneEveryMs);
        using var delete = AccountStore.Command(c, tx, "DELETE FROM throttle_windows WHERE ends_at <= @now AND in_flight_until <= @now");
        delete.Parameters.AddWithValue("@now", now);
        delete.ExecuteNonQuery();
    }

    private static string Param(string prefix, int i) => prefix + i.ToString(CultureInfo.InvariantCulture);

    private long NowMs() => time.GetUtcNow().ToUnixTimeMilliseconds();

    private static TimeSpan Ms(long ms) => TimeSpan.FromMilliseconds(ms);

    private static TaskCompletionSource NewSignal() => new(TaskCreationOptions.RunContinuationsAsynchronously);
}
