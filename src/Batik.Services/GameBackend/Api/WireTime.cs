using System.Globalization;

namespace Batik.Services.GameBackend.Api;

/// <summary>Timestamps as the hosted API writes them: UTC, milliseconds, trailing Z.</summary>
public static class WireTime
{
    public static string Format(DateTimeOffset time) =>
        time.UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture);

    public static string FromUnixMs(long ms) => Format(DateTimeOffset.FromUnixTimeMilliseconds(ms));
}
