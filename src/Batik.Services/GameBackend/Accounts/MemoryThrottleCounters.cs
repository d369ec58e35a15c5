/*
 * Keeps one window per key name, holding its failures, its attempts in flight and a signal for
 * waiters, and touches these only under one lock. An attempt is admitted on all its keys or on
 * none, and ending it gives back its place on each. Expired failures are reset when a key is next
 * read, while a sweep run from the begin and count calls removes idle entries.
 */
namespace Batik.Services.GameBackend.Accounts;

/// <summary>
/// Counts in this process's memory: right for the embedded services, which are one instance on one file.
/// Waiting attempts are woken as soon as an attempt on their key ends.
/// </summary>
public sealed class MemoryThrottleCounters(TimeProvider time) : IThrottleCounters
{
    private static readonly TimeSpan SweepEvery = TimeSpan.FromMinutes(1);
    private readonly Dictionary<string, Window> _windows = new(StringComparer.Ordinal);
    private readonly object _gate = new();
    private DateTimeOffset _lastSweep = DateTimeOffset.MinValue;

    public async Task<TimeSpan?> BeginAsync(ThrottleKey[] keys, CancellationToken ct)
    {
        while (true)
        {
            Task changed;
            lock (_gate)
            {
                var now = time.GetUtcNow();
                Sweep(now);
                TimeSpan? refused = null;
                Window? busy = null;
                foreach (var key in keys)
                {
                    var w = Get(key.Name, now);
                    // With a limit of 5, 3 failures and 2 attempts in flight, a third attempt
                    // waits: if both fail it is refused, but one success leaves 3 + 1 and lets it
                    // in.
                    if (w.Failures >= key.Limit) refused = ThrottleWait.Later(refused, w.Ends - now);
                    else if (w.Failures + w.InFlight >= key.Limit) busy = w;
                }
                if (refused is not null) return refused;
                if (busy is null)
                {
                    foreach (var key in keys) Get(key.Name, now).InFlight++;
                    return null;
                }
                // Taken under the lock, so an attempt ending before the await below still
                // completes this task. A busy key has an attempt in flight, so its window is not
                // removed before that signal.
                changed = busy.Changed.Task;
            }
            await changed.WaitAsync(ct).ConfigureAwait(false);
        }
    }

    public Task EndAsync(ThrottleKey[] keys, bool failed)
    {
        lock (_gate)
        {
            var now = time.GetUtcNow();
            foreach (var key in keys)
            {
                var w = Get(key.Name, now);
                if (w.InFlight > 0) w.InFlight--;
                if (failed) Count(w, key, now);
                else if (key.ClearedBySuccess) w.Failures = 0;
                Changed(key.Name, w);
            }
        }
        return Task.CompletedTask;
    }

    public Task<TimeSpan?> TryCountAsync(ThrottleKey[] keys)
    {
        lock (_gate)
        {
            var now = time.GetUtcNow();
            Sweep(now);
            TimeSpan? refused = null;
            foreach (var key in keys)
                if (Get(key.Name, now) is { } w && w.Failures >= key.Limit) refused = ThrottleWait.Later(refused, w.Ends - now);
            if (refused is null)
                foreach (var key in keys) Count(Get(key.Name, now), key, now);
            return Task.FromResult(refused);
        }
    }

    private static void Count(Window w, ThrottleKey key, DateTimeOffset now)
    {
        // Only the first failure sets the end; later ones do not extend it. With a 60-second
        // window, failures at 0 and 50 seconds both lapse at 60.
        if (w.Failures == 0) w.Ends = now + key.Window;
        w.Failures++;
    }

    private Window Get(string key, DateTimeOffset now)
    {
        if (!_windows.TryGetValue(key, out var w)) _windows[key] = w = new Window();
        // Attempts in flight outlast the window, so only the failures are reset.
        if (w.Failures > 0 && now >= w.Ends) w.Failures = 0;
        return w;
    }

    // Wakes the attempts waiting on this key; a key with nothing left to remember is dropped.
    private void Changed(string key, Window w)
    {
        w.Changed.TrySetResult();
        w.Changed = NewSignal();
        if (w.Failures == 0 && w.InFlight == 0) _windows.Remove(key);
    }

    private void Sweep(DateTimeOffset now)
    {
        if (now - _lastSweep < SweepEvery) return;
        _lastSweep = now;
        foreach (var (key, w) in _windows.ToList())
            if (w.InFlight == 0 && now >= w.Ends) _windows.Remove(key);
    }

    /// <summary>
    /// Signals complete while the lock is held, so waiters must resume asynchronously, not inline
    /// inside it.
    /// </summary>
    private static TaskCompletionSource NewSignal() => new(TaskCreationOptions.RunContinuationsAsynchronously);

    private sealed class Window
    {
        public DateTimeOffset Ends;
        public int Failures;
        public int InFlight;
        public TaskCompletionSource Changed = NewSignal();
    }
}
