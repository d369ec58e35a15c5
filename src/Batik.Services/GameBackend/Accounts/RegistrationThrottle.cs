namespace Batik.Services.GameBackend.Accounts;

/// <summary>
/// Limits registrations per client address and in total within a fixed window: each one costs a deliberately
/// slow password hash, and a burst of them is an attack on the server, never a person signing up.
/// </summary>
public sealed class RegistrationThrottle(GameBackendOptions options, IThrottleCounters counters)
{
    private readonly TimeSpan _window = TimeSpan.FromSeconds(Math.Max(1, options.RegistrationWindowSeconds));

    /// <summary>Counts the registration and returns null, or returns how long to wait when a limit is reached.</summary>
    public Task<TimeSpan?> TryBeginAsync(string? address) => counters.TryCountAsync(
    [
        new("r:*", Math.Max(1, options.RegistrationsTotal), _window),
        new("r:ip:" + (address ?? "?"), Math.Max(1, options.RegistrationsPerAddress), _window),
    ]);
}
