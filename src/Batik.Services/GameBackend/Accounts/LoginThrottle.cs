namespace Batik.Services.GameBackend.Accounts;

/// <summary>
/// Counts failed sign-ins per account and per (client address, account) pair in a fixed window. Once a
/// limit is reached, further attempts on that key are refused until the window ends, without checking the
/// password, so guessing gains nothing. With the embedded services every player is the same loopback address,
/// so nothing is counted per address alone: failures against one account never block another one.
/// Attempts still being checked are not failures; they only make further attempts on the same key wait, so
/// parallel guesses cannot all pass the check before the first one is counted.
/// </summary>
public sealed class LoginThrottle(GameBackendOptions options, IThrottleCounters counters)
{
    private readonly TimeSpan _window = TimeSpan.FromSeconds(Math.Max(1, options.FailedLoginWindowSeconds));

    /// <summary>The keys of a sign-in to <paramref name="account"/> from <paramref name="address"/>.</summary>
    public ThrottleKey[] AccountKeys(string account, string? address) => address is null
        ? [new("a:" + account, Math.Max(1, options.FailedLoginsPerAccount), _window)]
        :
        [
            new("a:" + account, Math.Max(1, options.FailedLoginsPerAccount), _window),
            new("p:" + address + "|" + account, Math.Max(1, options.FailedLoginsPerAccountAndAddress), _window, ClearedBySuccess: true),
        ];

    /// <summary>
    /// Returns how long the caller must wait when a key's limit is reached; otherwise registers the attempt
    /// as in flight (waiting first while the attempts in flight could still reach a limit) and returns null.
    /// Every null answer must be followed by <see cref="EndAsync"/>.
    /// </summary>
    public Task<TimeSpan?> BeginAsync(ThrottleKey[] keys, CancellationToken ct) => counters.BeginAsync(keys, ct);

    /// <summary>Ends an attempt; a failure counts on every key, a success clears the pair's failures.</summary>
    public Task EndAsync(ThrottleKey[] keys, bool failed) => counters.EndAsync(keys, failed);

    /// <summary>
    /// Counts one unknown custom id tried from <paramref name="address"/> (a lookup that costs nothing to repeat,
    /// so it is counted at once), or returns how long to wait when too many were tried.
    /// </summary>
    public Task<TimeSpan?> CountUnknownCustomIdAsync(string? address) =>
        counters.TryCountAsync([new("c:" + (address ?? "?"), Math.Max(1, options.FailedLoginsPerAccountAndAddress), _window)]);
}
