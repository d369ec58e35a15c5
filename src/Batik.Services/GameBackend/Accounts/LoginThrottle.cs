using System.Collections.Concurrent;

namespace Batik.Services.GameBackend.Accounts;

/// <summary>
/// Counts failed sign-ins per account and per client address in a fixed window. Once a limit is reached
/// every further attempt on that key is refused until the window ends, without checking the password, so
/// guessing gains nothing. A successful sign-in is taken back from the count and clears the account's failures.
/// </summary>
public sealed class LoginThrottle
{
    private readonly ConcurrentDictionary<string, Window> _windows = new(StringComparer.Ordinal);
    private readonly object _gate = new();
    private readonly int _perAccount, _perAddress;
    private readonly TimeSpan _window;
    private readonly TimeProvider _time;
    private long _lastSweepTicks;

    public LoginThrottle(GameBackendOptions options, TimeProvider time)
    {
        _perAccount = Math.Max(1, options.FailedLoginsPerAccount);
        _perAddress = Math.Max(1, options.FailedLoginsPerAddress);
        _window = TimeSpan.FromSeconds(Math.Max(1, options.FailedLoginWindowSeconds));
        _time = time;
    }

    /// <summary>
    /// Returns how long the caller must wait, or null when the attempt may go ahead. An attempt that goes ahead
    /// counts as a failure at once, so parallel guesses cannot all pass the check before the first one is
    /// counted; <see cref="RecordSuccess"/> or <see cref="TakeBack(string, string?)"/> takes it back.
    /// </summary>
    public TimeSpan? BeginAttempt(string accountKey, string? address)
    {
        var now = _time.GetUtcNow();
        lock (_gate)
        {
            Sweep(now);
            var wait = Blocked("a:" + accountKey, _perAccount, now) ?? (address is null ? null : Blocked("ip:" + address, _perAddress, now));
            if (wait is not null) return wait;
            Bump("a:" + accountKey, now);
            if (address is not null) Bump("ip:" + address, now);
            return null;
        }
    }

    /// <summary>Takes the attempt back and clears the account's failures.</summary>
    public void RecordSuccess(string accountKey, string? address)
    {
        lock (_gate)
        {
            _windows.TryRemove("a:" + accountKey, out _);
            if (address is not null) TakeBack("ip:" + address);
        }
    }

    /// <summary>Takes the attempt back only; for keys that a success must not clear (one shared by many accounts).</summary>
    public void TakeBack(string accountKey, string? address)
    {
        lock (_gate)
        {
            TakeBack("a:" + accountKey);
            if (address is not null) TakeBack("ip:" + address);
        }
    }

    private void TakeBack(string key)
    {
        if (!_windows.TryGetValue(key, out var w)) return;
        lock (w)
            if (w.Failures > 0) w.Failures--;
    }

    private TimeSpan? Blocked(string key, int limit, DateTimeOffset now)
    {
        if (!_windows.TryGetValue(key, out var w)) return null;
        lock (w)
        {
            if (now - w.Start >= _window || w.Failures < limit) return null;
            return w.Start + _window - now;
        }
    }

    private void Bump(string key, DateTimeOffset now)
    {
        var w = _windows.GetOrAdd(key, _ => new Window { Start = now });
        lock (w)
        {
            if (now - w.Start >= _window) { w.Start = now; w.Failures = 0; }
            w.Failures++;
        }
    }

    private void Sweep(DateTimeOffset now)
    {
        long last = Interlocked.Read(ref _lastSweepTicks);
        if (now.UtcTicks - last < _window.Ticks || Interlocked.CompareExchange(ref _lastSweepTicks, now.UtcTicks, last) != last) return;
        foreach (var (key, w) in _windows)
            lock (w)
                if (now - w.Start >= _window) _windows.TryRemove(key, out _);
    }

    private sealed class Window
    {
        public DateTimeOffset Start;
        public int Failures;
    }
}
