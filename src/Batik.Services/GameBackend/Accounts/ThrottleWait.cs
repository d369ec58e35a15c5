namespace Batik.Services.GameBackend.Accounts;

/// <summary>The wait a refusal names: the latest end among the keys that refuse.</summary>
internal static class ThrottleWait
{
    public static TimeSpan Later(TimeSpan? a, TimeSpan b) => a is { } x && x > b ? x : b;
}
