using System.Security.Cryptography;
using System.Text;
using Batik.Services.Hosting;

namespace Batik.Services.GameBackend.Accounts;

/// <summary>
/// Issues and resolves session tickets: 256 random bits, stored only as their SHA-256 digest, each with its
/// own expiry, several live per player. Expired rows are kept for a day so a late caller learns "expired".
/// </summary>
public sealed class SessionTickets
{
    private static readonly TimeSpan KeepExpired = TimeSpan.FromDays(1);
    private readonly ServicesDatabase _db;
    private readonly TimeProvider _time;
    private readonly TimeSpan _lifetime;
    private long _nextPruneMs;

    public SessionTickets(ServicesDatabase db, TimeProvider time, GameBackendOptions options)
    {
        _db = db;
        _time = time;
        _lifetime = TimeSpan.FromMinutes(Math.Max(1, options.SessionTicketLifetimeMinutes));
    }

    public async Task<string> IssueAsync(string playerId)
    {
        string ticket = ServerSecrets.Base64Url(RandomNumberGenerator.GetBytes(32));
        long now = _time.GetUtcNow().ToUnixTimeMilliseconds();
        bool prune = now >= Interlocked.Read(ref _nextPruneMs);
        if (prune) Interlocked.Exchange(ref _nextPruneMs, now + (long)TimeSpan.FromHours(1).TotalMilliseconds);
        await _db.WriteAsync((c, tx) =>
        {
            if (prune)
            {
                using var old = AccountStore.Command(c, tx, "DELETE FROM session_tickets WHERE expires_at < @before");
                old.Parameters.AddWithValue("@before", now - (long)KeepExpired.TotalMilliseconds);
                old.ExecuteNonQuery();
            }
            using var insert = AccountStore.Command(c, tx,
                "INSERT INTO session_tickets (ticket_hash, player_id, created_at, expires_at) VALUES (@hash, @id, @now, @expires)");
            insert.Parameters.AddWithValue("@hash", Digest(ticket));
            insert.Parameters.AddWithValue("@id", playerId);
            insert.Parameters.AddWithValue("@now", now);
            insert.Parameters.AddWithValue("@expires", now + (long)_lifetime.TotalMilliseconds);
            return insert.ExecuteNonQuery();
        }).ConfigureAwait(false);
        return ticket;
    }

    /// <summary>Ends the session at once (logout); returns false when the ticket was not known.</summary>
    public Task<bool> RevokeAsync(string ticket) => _db.WriteAsync((c, tx) =>
    {
        using var delete = AccountStore.Command(c, tx, "DELETE FROM session_tickets WHERE ticket_hash = @hash");
        delete.Parameters.AddWithValue("@hash", Digest(ticket));
        return delete.ExecuteNonQuery() == 1;
    });

    public long NowMs() => _time.GetUtcNow().ToUnixTimeMilliseconds();

    public static bool IsPlausible(string? ticket) => !string.IsNullOrEmpty(ticket) && ticket.Length <= 200;

    internal static byte[] Digest(string ticket) => SHA256.HashData(Encoding.UTF8.GetBytes(ticket));

    /// <summary>As <see cref="Digest(string)"/>, into <paramref name="digest"/>, for checks that should not allocate.</summary>
    internal static void Digest(string ticket, Span<byte> digest)
    {
        Span<byte> text = stackalloc byte[Encoding.UTF8.GetMaxByteCount(200)];
        int length = Encoding.UTF8.GetBytes(ticket, text);
        SHA256.HashData(text[..length], digest);
    }
}
