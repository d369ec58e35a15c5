using System.Collections.Concurrent;
using System.Security.Cryptography;
using OpenCvSharp;

namespace Batik.Services.ImageBackend.Extraction;

/// <summary>
/// The live sessions, by 128-bit random id. Idle sessions are forgotten after the configured time; at most
/// the configured number live at once, and a full table refuses new sessions rather than dropping live ones.
/// </summary>
public sealed class ExtractionSessions
{
    private readonly ConcurrentDictionary<string, ExtractionSession> _sessions = new(StringComparer.Ordinal);
    private readonly ExtractionOptions _options;
    private readonly TimeProvider _time;
    private readonly object _createGate = new();

    public ExtractionSessions(ExtractionOptions options, TimeProvider time)
    {
        _options = options;
        _time = time;
    }

    public int Count => _sessions.Count;

    /// <summary>Takes ownership of <paramref name="bgr"/>; 503 when the table is full.</summary>
    public ExtractionSession Create(Mat bgr)
    {
        lock (_createGate)
        {
            ForgetIdle();
            if (_sessions.Count >= _options.MaxSessions)
            {
                bgr.Dispose();
                throw new ImagingException(503, "too many extraction sessions are open; try again later");
            }
            string id = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));
            if (_options.InstanceName.Length > 0) id = _options.InstanceName + "." + id;
            var session = new ExtractionSession(id, bgr, _time.GetUtcNow());
            _sessions[session.Id] = session;
            return session;
        }
    }

    /// <summary>The live session with <paramref name="id"/>, marked as used; 404 for unknown and expired ids alike.</summary>
    public ExtractionSession Get(string id)
    {
        if (!_sessions.TryGetValue(id, out var session)) throw OwnerOf(id) is { } owner ? Misrouted(owner) : Unknown();
        var now = _time.GetUtcNow();
        if (IsIdle(session, now))
        {
            Forget(session);
            throw Unknown();
        }
        session.Touch(now);
        return session;
    }

    public static ImagingException Unknown() => ImagingException.NotFound("unknown or expired session");

    // Another instance's name in the id: the balancer sent the request to the wrong place, not an expired session.
    private string? OwnerOf(string id)
    {
        int dot = id.IndexOf('.');
        if (dot <= 0) return null;
        string owner = id[..dot];
        return owner != _options.InstanceName && owner.Length <= 32 && owner.All(char.IsAsciiLetterOrDigit) ? owner : null;
    }

    private static ImagingException Misrouted(string owner) =>
        new(421, $"this session lives on instance '{owner}'; send its requests there");

    private void ForgetIdle()
    {
        var now = _time.GetUtcNow();
        foreach (var session in _sessions.Values)
            if (IsIdle(session, now)) Forget(session);
    }

    private bool IsIdle(ExtractionSession session, DateTimeOffset now) => now - session.LastUsed >= TimeSpan.FromSeconds(_options.SessionIdleSeconds);

    private void Forget(ExtractionSession session)
    {
        if (_sessions.TryRemove(new KeyValuePair<string, ExtractionSession>(session.Id, session))) _ = session.RetireAsync();
    }
}
