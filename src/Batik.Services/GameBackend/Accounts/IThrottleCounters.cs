namespace Batik.Services.GameBackend.Accounts;

/// <summary>
/// Where the throttles keep their counts: this process's memory for one instance, the shared database when several
/// instances serve one database (otherwise each would grant a guesser its own budget).
/// </summary>
public interface IThrottleCounters
{
    /// <summary>
    /// Returns how long the caller must wait when a key's limit is reached; otherwise registers
    /// the attempt as in flight on every key and returns null. While the attempts in flight could
    /// still reach a limit it waits first. Every null answer must be followed by <see cref="EndAsync"/>.
    /// </summary>
    Task<TimeSpan?> BeginAsync(ThrottleKey[] keys, CancellationToken ct);

    /// <summary>Ends an attempt begun with <see cref="BeginAsync"/>, counting a failure on each key when it failed.</summary>
    Task EndAsync(ThrottleKey[] keys, bool failed);

    /// <summary>Counts one use on every key and returns null, or returns how long to wait when a key's limit is reached.</summary>
    Task<TimeSpan?> TryCountAsync(ThrottleKey[] keys);
}
