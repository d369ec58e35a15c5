using System.Data.Common;
using System.Globalization;
using Batik.Services.Hosting;

namespace Batik.Services.GameBackend.Accounts;

/// <summary>
/// Counts in the database that several instances share, so a guesser spreading attempts over them gets the
/// budget of one. Each check and count runs as one write, and writes are serialised across instances, so two
/// instances never both admit the attempt that reaches a limit. Attempts in flight are rows with a lease: one
/// whose instance died stops counting when the lease runs out instead of holding its key forever.
/// </summary>
public sealed class DatabaseThrottleCounters(ServicesDatabase db, TimeProvider time) : IThrottleCounters
{
    private static readonly TimeSpan AttemptLease = TimeSpan.FromMinutes(2);
    private static readonly TimeSpan PollEvery = TimeSpan.FromMilliseconds(50);
    private static readonly long PruneEveryMs = (long)TimeSpan.FromMinutes(1).TotalMilliseconds;
    private TaskCompletionSource _ended = NewSignal();
    private long _nextPruneMs;

    public async Task<TimeSpan?> BeginAsync(string attempt, ThrottleKey[] keys, CancellationToken ct)
    {
        while (true)
        {
            Task ended = Volatile.Read(ref _ended).Task;
            // Not cancelled halfway: an attempt admitted by a write whose caller left would hold its key for a lease.
            var (admitted, refused) = await db.WriteAsync((c, tx) => TryAdmit(c, tx, attempt, keys)).ConfigureAwait(false);
            if (admitted || refused is not null) return refused;
            // Attempts ending here wake the waiters at once; those ending on other instances are seen at the next look.
            await Task.WhenAny(ended, Task.Delay(PollEvery, ct)).ConfigureAwait(false);
            ct.ThrowIfCancellationRequested();
        }
    }

    public async Task EndAsync(string attempt, ThrottleKey[] keys, bool failed)
    {
        await db.WriteAsync((c, tx) =>
        {
            long now = NowMs();
            foreach (var key in keys)
            {
                using (var done = AccountStore.Command(c, tx, "DELETE FROM throttle_attempts WHERE key = @key AND attempt_id = @attempt"))
                {
                    done.Parameters.AddWithValue("@key", key.Name);
                    done.Parameters.AddWithValue("@attempt", attempt);
                    done.ExecuteNonQuery();
                }
                if (failed) Count(c, tx, key, now);
                else if (key.ClearedBySuccess) Forget(c, tx, key);
            }
            return 0;
        }).ConfigureAwait(false);
        Interlocked.Exchange(ref _ended, NewSignal()).TrySetResult();
    }

    public Task<TimeSpan?> TryCountAsync(ThrottleKey[] keys) => db.WriteAsync((c, tx) =>
    {
        long now = NowMs();
        Prune(c, tx, now);
        TimeSpan? refused = null;
        foreach (var key in keys)
            if (Window(c, tx, key, now) is var (failures, ends) && failures >= key.Limit) refused = ThrottleWait.Later(refused, Ms(ends - now));
        if (refused is null)
            foreach (var key in keys) Count(c, tx, key, now);
        return refused;
    });

    private (bool Admitted, TimeSpan? Refused) TryAdmit(DbConnection c, DbTransaction tx, string attempt, ThrottleKey[] keys)
    {
        long now = NowMs();
        Prune(c, tx, now);
        TimeSpan? refused = null;
        bool busy = false;
        foreach (var key in keys)
        {
            var (failures, ends) = Window(c, tx, key, now);
            if (failures >= key.Limit) refused = ThrottleWait.Later(refused, Ms(ends - now));
            else if (failures + InFlight(c, tx, key, now) >= key.Limit) busy = true;
        }
        if (refused is not null || busy) return (false, refused);
        foreach (var key in keys)
        {
            using var insert = AccountStore.Command(c, tx,
                "INSERT INTO throttle_attempts (key, attempt_id, expires_at) VALUES (@key, @attempt, @expires)");
            insert.Parameters.AddWithValue("@key", key.Name);
            insert.Parameters.AddWithValue("@attempt", attempt);
            insert.Parameters.AddWithValue("@expires", now + (long)AttemptLease.TotalMilliseconds);
            insert.ExecuteNonQuery();
        }
        return (true, null);
    }

    /// <summary>The failures counted in the key's current window and when it ends; (0, 0) when none is open.</summary>
    private static (long Failures, long EndsMs) Window(DbConnection c, DbTransaction tx, ThrottleKey key, long now)
    {
        using var select = AccountStore.Command(c, tx, "SELECT failures, ends_at FROM throttle_windows WHERE key = @key AND ends_at > @now");
        select.Parameters.AddWithValue("@key", key.Name);
        select.Parameters.AddWithValue("@now", now);
        using var row = select.ExecuteReader();
        return row.Read() ? (row.GetInt64(0), row.GetInt64(1)) : (0, 0);
    }

    private static long InFlight(DbConnection c, DbTransaction tx, ThrottleKey key, long now)
    {
        using var count = AccountStore.Command(c, tx, "SELECT COUNT(*) FROM throttle_attempts WHERE key = @key AND expires_at > @now");
        count.Parameters.AddWithValue("@key", key.Name);
        count.Parameters.AddWithValue("@now", now);
        return Convert.ToInt64(count.ExecuteScalar(), CultureInfo.InvariantCulture);
    }

    // A window opens at its first count and closes a window's length later; a count after that opens a new one.
    private static void Count(DbConnection c, DbTransaction tx, ThrottleKey key, long now)
    {
        using var upsert = AccountStore.Command(c, tx,
            "INSERT INTO throttle_windows (key, failures, ends_at) VALUES (@key, 1, @ends) ON CONFLICT(key) DO UPDATE SET " +
            "failures = CASE WHEN throttle_windows.ends_at <= @now THEN 1 ELSE throttle_windows.failures + 1 END, " +
            "ends_at = CASE WHEN throttle_windows.ends_at <= @now THEN @ends ELSE throttle_windows.ends_at END");
        upsert.Parameters.AddWithValue("@key", key.Name);
        upsert.Parameters.AddWithValue("@now", now);
        upsert.Parameters.AddWithValue("@ends", now + (long)key.Window.TotalMilliseconds);
        upsert.ExecuteNonQuery();
    }

    private static void Forget(DbConnection c, DbTransaction tx, ThrottleKey key)
    {
        using var delete = AccountStore.Command(c, tx, "DELETE FROM throttle_windows WHERE key = @key");
        delete.Parameters.AddWithValue("@key", key.Name);
        delete.ExecuteNonQuery();
    }

    private void Prune(DbConnection c, DbTransaction tx, long now)
    {
        if (now < Interlocked.Read(ref _nextPruneMs)) return;
        Interlocked.Exchange(ref _nextPruneMs, now + PruneEveryMs);
        foreach (string sql in new[] { "DELETE FROM throttle_windows WHERE ends_at <= @now", "DELETE FROM throttle_attempts WHERE expires_at <= @now" })
        {
            using var delete = AccountStore.Command(c, tx, sql);
            delete.Parameters.AddWithValue("@now", now);
            delete.ExecuteNonQuery();
        }
    }

    private long NowMs() => time.GetUtcNow().ToUnixTimeMilliseconds();

    private static TimeSpan Ms(long ms) => TimeSpan.FromMilliseconds(ms);

    private static TaskCompletionSource NewSignal() => new(TaskCreationOptions.RunContinuationsAsynchronously);
}
