using System.Collections.Concurrent;
using System.Security.Cryptography;
using System.Text;

namespace Batik.Services.Dashboard;

/// <summary>
/// Signed-in dashboard browsers, in memory only (a restart signs everyone out). The cookie holds 256 random
/// bits; only their digest is kept, so a dump of the process does not hand out live sessions.
/// </summary>
public sealed class DashboardSessions(TimeProvider time)
{
    public static readonly TimeSpan IdleLimit = TimeSpan.FromMinutes(30), AbsoluteLimit = TimeSpan.FromHours(8);
    private readonly ConcurrentDictionary<string, DashboardSession> _sessions = new(StringComparer.Ordinal);

    /// <summary>Returns the cookie value of a new session.</summary>
    public string Create(string playerId, string email)
    {
        var now = time.GetUtcNow();
        foreach (var (key, old) in _sessions)
            if (IsOver(old, now)) _sessions.TryRemove(key, out _);
        string token = NewToken();
        _sessions[Digest(token)] = new DashboardSession(playerId, email, NewToken(), now);
        return token;
    }

    public DashboardSession? Find(string? token)
    {
        if (string.IsNullOrEmpty(token) || !_sessions.TryGetValue(Digest(token), out var session)) return null;
        var now = time.GetUtcNow();
        if (IsOver(session, now))
        {
            _sessions.TryRemove(Digest(token), out _);
            return null;
        }
        session.LastSeen = now;
        return session;
    }

    public void Remove(string? token)
    {
        if (!string.IsNullOrEmpty(token)) _sessions.TryRemove(Digest(token), out _);
    }

    public static string NewToken() => Convert.ToHexString(RandomNumberGenerator.GetBytes(32));

    public static bool SameToken(string? a, string? b) =>
        !string.IsNullOrEmpty(a) && !string.IsNullOrEmpty(b) &&
        CryptographicOperations.FixedTimeEquals(Encoding.UTF8.GetBytes(a), Encoding.UTF8.GetBytes(b));

    private static bool IsOver(DashboardSession s, DateTimeOffset now) => now - s.LastSeen > IdleLimit || now - s.Started > AbsoluteLimit;

    private static string Digest(string token) => Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(token)));
}
