namespace Batik.Services.GameBackend.Accounts;

/// <summary>
/// Counts failed sign-ins per account and per (client address, account) pair in a fixed window. Once a
/// limit is reached, further attempts on that key are refused until the window ends, without checking the
/// password, so guessing gains nothing. With the embedded services every player is the same loopback address,
/// so nothing is counted per address alone: failures against one account never block another one.
/// Attempts still being checked are not failures; they only make further attempts on the same key wait, so
/// parallel guesses cannot all pass the check before the first one is counted.
/// </summary>
public sealed class LoginThrottle(GameBackendOptions options, TimeProvider time)
{
    private readonly Dictionary<string, Window> _windows = new(StringComparer.Ordinal);
    private readonly object _gate = new();
    private readonly TimeSpan _window = TimeSpan.FromSeconds(Math.Max(1, options.FailedLoginWindowSeconds));
    private DateTimeOffset _lastSweep = DateTimeOffset.MinValue;

    /// <summary>One counted key and the failures it allows within the window.</summary>
    public readonly record struct Key(string Name, int Limit);

    /// <summary>The keys of a sign-in to <paramref name="account"/> from <paramref name="address"/>.</summary>
    public Key[] AccountKeys(string account, string? address) => address is null
        ? [new("a:" + account, Math.Max(1, options.FailedLoginsPerAccount))]
        :
        [
            new("a:" + account, Math.Max(1, options.FailedLoginsPerAccount)),
            new("p:" + address + "|" + account, Math.Max(1, options.FailedLoginsPerAccountAndAddress)),
        ];

    /// <summary>The key of unknown custom ids tried from one address.</summary>
    public Key UnknownCustomIdKey(string? address) => new("c:" + (address ?? "?"), Math.Max(1, options.FailedLoginsPerAccountAndAddress));

    /// <summary>
    /// Returns how long the caller must wait when a key's limit is reached; otherwise registers the attempt
    /// as in flight (waiting first while the attempts in flight could still reach a limit) and returns null.
    /// Every null answer must be followed by <see cref="End"/>.
    /// </summary>
    public async Task<TimeSpan?> BeginAsync(Key[] keys, CancellationToken ct)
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
                    if (w.Failures >= key.Limit) refused = Later(refused, w.Start + _window - now);
                    else if (w.Failures + w.InFlight >= key.Limit) busy = w;
                }
                if (refused is not null) return refused;
                if (busy is null)
                {
                    foreach (var key in keys) Get(key.Name, now).InFlight++;
                    return null;
                }
                changed = busy.Changed.Task;
            }
            await changed.WaitAsync(ct).ConfigureAwait(false);
        }
    }

    /// <summary>Ends an attempt begun with <see cref="BeginAsync"/>; a success clears the pair's failures.</summary>
    public void End(Key[] keys, bool failed)
    {
        lock (_gate)
        {
            var now = time.GetUtcNow();
            foreach (var key in keys)
            {
                var w = Get(key.Name, now);
                if (w.InFlight > 0) w.InFlight--;
                if (failed) Fail(w, now);
                else if (key.Name.StartsWith("p:", StringComparison.Ordinal)) w.Failures = 0;
                Changed(key.Name, w);
            }
        }
    }

    /// <summary>How long <paramref name="key"/> stays refused, or null when it is not.</summary>
    public TimeSpan? Refused(Key key)
    {
        lock (_gate)
        {
            var now = time.GetUtcNow();
            var w = Get(key.Name, now);
            return w.Failures >= key.Limit ? w.Start + _window - now : null;
        }
    }

    /// <summary>Counts one failure that was not begun as an attempt (a lookup that costs nothing to repeat).</summary>
    public void RecordFailure(Key key)
    {
        lock (_gate)
        {
            var now = time.GetUtcNow();
            Fail(Get(key.Name, now), now);
        }
    }

    private static TimeSpan Later(TimeSpan? a, TimeSpan b) => a is { } x && x > b ? x : b;

    private void Fail(Window w, DateTimeOffset now)
    {
        if (w.Failures == 0) w.Start = now;
        w.Failures++;
    }

    private Window Get(string key, DateTimeOffset now)
    {
        if (!_windows.TryGetValue(key, out var w)) _windows[key] = w = new Window();
        if (w.Failures > 0 && now - w.Start >= _window) w.Failures = 0;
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
        if (now - _lastSweep < _window) return;
        _lastSweep = now;
        foreach (var (key, w) in _windows.ToList())
            if (w.InFlight == 0 && now - w.Start >= _window) _windows.Remove(key);
    }

    private static TaskCompletionSource NewSignal() => new(TaskCreationOptions.RunContinuationsAsynchronously);

    private sealed class Window
    {
        public DateTimeOffset Start;
        public int Failures;
        public int InFlight;
        public TaskCompletionSource Changed = NewSignal();
    }
}
