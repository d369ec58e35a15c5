using System.Buffers.Binary;
using System.Security.Cryptography;
using Batik.Services.Hosting;

namespace Batik.Services.GameBackend.Accounts;

/// <summary>
/// Turns a session ticket into the player and the roles granted to them. In-process services may call it
/// directly; out-of-process ones use "Server/AuthenticateSessionTicket".
/// </summary>
public sealed class SessionTicketAuthenticator(SessionTickets tickets, ServicesDatabase db)
{
    private const int MaxCachedTickets = 20_000;

    // The roles come with the ticket in the same statement. A ticket's answer is kept only under the database
    // stamp it was read with: any commit (a logout, a grant or revoke by the operator's command in another
    // process) changes the stamp, so nothing kept is given after it.
    private readonly string _checkSql =
        "SELECT a.player_id, a.username, a.display_name, a.email, s.expires_at, " +
        $"(SELECT {db.Dialect.JoinedLines("r.role")} FROM account_roles r WHERE r.player_id = a.player_id) " +
        "FROM session_tickets s JOIN accounts a ON a.player_id = s.player_id WHERE s.ticket_hash = @hash";

    private readonly StampedCache<(UInt128, UInt128), KnownTicket> _known = new(MaxCachedTickets);

    /// <summary>Runs on every authenticated request: one read transaction, and no statement while nothing changed.</summary>
    public SessionTicketCheck Check(string? ticket)
    {
        if (!SessionTickets.IsPlausible(ticket)) return new(SessionTicketStatus.Unknown, null);
        Span<byte> digest = stackalloc byte[SHA256.HashSizeInBytes];
        SessionTickets.Digest(ticket!, digest);
        // Keyed by the digest, so the cache holds no ticket itself.
        var key = (BinaryPrimitives.ReadUInt128LittleEndian(digest), BinaryPrimitives.ReadUInt128LittleEndian(digest[16..]));
        var (known, stamp) = db.ReadStamped((this, key), static (c, s, stamp) =>
        {
            var (self, key) = s;
            if (stamp is { } t && self._known.TryGet(key, t, out var kept)) return (kept, stamp);
            var found = self.Find(c, key);
            if (stamp is { } u && found is not null) self._known.Add(key, found, u);
            return (found, stamp);
        });
        if (known is null) return new(SessionTicketStatus.Unknown, null, stamp);
        if (known.ExpiresAtMs <= tickets.NowMs()) return new(SessionTicketStatus.Expired, null, stamp);
        return new(SessionTicketStatus.Valid, known.Player, stamp);
    }

    /// <summary>"User" and the elevated roles granted to the player now; for rights checked without a ticket.</summary>
    public IReadOnlyList<string> RolesOf(string playerId) =>
        [Roles.User, .. db.Read(c => RoleGrants.RolesOf(c, playerId)).Where(Roles.IsElevated)];

    private KnownTicket? Find(ReadConnection c, (UInt128, UInt128) digest)
    {
        byte[] hash = new byte[SHA256.HashSizeInBytes];
        BinaryPrimitives.WriteUInt128LittleEndian(hash, digest.Item1);
        BinaryPrimitives.WriteUInt128LittleEndian(hash.AsSpan(16), digest.Item2);
        var query = c.Prepared(_checkSql);
        query.Parameters.AddWithValue("@hash", hash);
        using var r = query.ExecuteReader();
        if (!r.Read()) return null;
        IEnumerable<string> granted = r.IsDBNull(5) ? [] : r.GetString(5).Split('\n').Where(Roles.IsElevated).Order(StringComparer.Ordinal);
        var player = new AuthenticatedPlayer(r.GetString(0), r.IsDBNull(1) ? null : r.GetString(1), r.IsDBNull(2) ? null : r.GetString(2),
            r.IsDBNull(3) ? null : r.GetString(3), [Roles.User, .. granted]);
        return new KnownTicket(player, r.GetInt64(4));
    }

    private sealed record KnownTicket(AuthenticatedPlayer Player, long ExpiresAtMs);
}
