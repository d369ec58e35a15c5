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

    private readonly StampedCache<string, KnownTicket> _known = new(MaxCachedTickets);

    /// <summary>Runs on every authenticated request: one read transaction, and no statement while nothing changed.</summary>
    public SessionTicketCheck Check(string? ticket)
    {
        if (!SessionTickets.IsPlausible(ticket)) return new(SessionTicketStatus.Unknown, null);
        byte[] digest = SessionTickets.Digest(ticket!);
        // Keyed by the digest, so the cache holds no ticket itself.
        string key = Convert.ToHexString(digest);
        var (known, stamp) = db.ReadStamped((c, stamp) =>
        {
            if (stamp is { } s && _known.TryGet(key, s, out var kept)) return (kept, stamp);
            var found = Find(c, digest);
            if (stamp is { } t && found is not null) _known.Add(key, found, t);
            return (found, stamp);
        });
        if (known is null) return new(SessionTicketStatus.Unknown, null, stamp);
        if (known.ExpiresAtMs <= tickets.NowMs()) return new(SessionTicketStatus.Expired, null, stamp);
        return new(SessionTicketStatus.Valid, known.Player, stamp);
    }

    /// <summary>"User" and the elevated roles granted to the player now; for rights checked without a ticket.</summary>
    public IReadOnlyList<string> RolesOf(string playerId) =>
        [Roles.User, .. db.Read(c => RoleGrants.RolesOf(c, playerId)).Where(Roles.IsElevated)];

    private KnownTicket? Find(ReadConnection c, byte[] digest)
    {
        var query = c.Prepared(_checkSql);
        query.Parameters.AddWithValue("@hash", digest);
        using var r = query.ExecuteReader();
        if (!r.Read()) return null;
        IEnumerable<string> granted = r.IsDBNull(5) ? [] : r.GetString(5).Split('\n').Where(Roles.IsElevated).Order(StringComparer.Ordinal);
        var player = new AuthenticatedPlayer(r.GetString(0), r.IsDBNull(1) ? null : r.GetString(1), r.IsDBNull(2) ? null : r.GetString(2),
            r.IsDBNull(3) ? null : r.GetString(3), [Roles.User, .. granted]);
        return new KnownTicket(player, r.GetInt64(4));
    }

    private sealed record KnownTicket(AuthenticatedPlayer Player, long ExpiresAtMs);
}
