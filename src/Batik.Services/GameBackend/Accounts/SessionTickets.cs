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
                using var old = AccountStore.Command(c, tx, "DELETE FROM session_tickets WHERE expires_at < $before");
                old.Parameters.AddWithValue("$before", now - (long)KeepExpired.TotalMilliseconds);
                old.ExecuteNonQuery();
            }
            using var insert = AccountStore.Command(c, tx,
                "INSERT INTO session_tickets (ticket_hash, player_id, created_at, expires_at) VALUES ($hash, $id, $now, $expires)");
            insert.Parameters.AddWithValue("$hash", Digest(ticket));
            insert.Parameters.AddWithValue("$id", playerId);
            insert.Parameters.AddWithValue("$now", now);
            insert.Parameters.AddWithValue("$expires", now + (long)_lifetime.TotalMilliseconds);
            return insert.ExecuteNonQuery();
        }).ConfigureAwait(false);
        return ticket;
    }

    /// <summary>The ticket's player and whether it has expired; null when the ticket is unknown.</summary>
    public (string PlayerId, bool Expired)? Resolve(string? ticket)
    {
        if (string.IsNullOrEmpty(ticket) || ticket.Length > 200) return null;
        long now = _time.GetUtcNow().ToUnixTimeMilliseconds();
        return _db.Read<(string, bool)?>(c =>
        {
            using var query = AccountStore.Command(c, null, "SELECT player_id, expires_at FROM session_tickets WHERE ticket_hash = $hash");
            query.Parameters.AddWithValue("$hash", Digest(ticket));
            using var r = query.ExecuteReader();
            if (!r.Read()) return null;
            return (r.GetString(0), r.GetInt64(1) <= now);
        });
    }

    private static byte[] Digest(string ticket) => SHA256.HashData(Encoding.UTF8.GetBytes(ticket));
}
