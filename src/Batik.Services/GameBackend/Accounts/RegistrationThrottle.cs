namespace Batik.Services.GameBackend.Accounts;

/// <summary>
/// Limits registrations per client address and in total within a fixed window: each one costs a deliberately
/// slow password hash, and a burst of them is an attack on the server, never a person signing up.
/// </summary>
public sealed class RegistrationThrottle(GameBackendOptions options, TimeProvider time)
{
    private readonly Dictionary<string, (DateTimeOffset Start, int Count)> _counts = new(StringComparer.Ordinal);
    private readonly object _gate = new();
    private readonly TimeSpan _window = TimeSpan.FromSeconds(Math.Max(1, options.RegistrationWindowSeconds));

    /// <summary>Counts the registration and returns null, or returns how long to wait when a limit is reached.</summary>
    public TimeSpan? TryBegin(string? address)
    {
        lock (_gate)
        {
            var now = time.GetUtcNow();
            if (_counts.Count > 10_000) _counts.Clear();
            string own = "ip:" + (address ?? "?");
            var wait = Refused("*", options.RegistrationsTotal, now) ?? Refused(own, options.RegistrationsPerAddress, now);
            if (wait is not null) return wait;
            Count("*", now);
            Count(own, now);
            return null;
        }
    }

    private TimeSpan? Refused(string key, int limit, DateTimeOffset now) =>
        _counts.TryGetValue(key, out var c) && now - c.Start < _window && c.Count >= Math.Max(1, limit) ? c.Start + _window - now : null;

    private void Count(string key, DateTimeOffset now)
    {
        var c = _counts.TryGetValue(key, out var found) && now - found.Start < _window ? found : (Start: now, Count: 0);
        _counts[key] = (c.Start, c.Count + 1);
    }
}
