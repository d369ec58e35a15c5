using Batik.Services.Hosting;

namespace Batik.Services.GameBackend.Accounts;

/// <summary>
/// Turns a session ticket into the player and the roles granted to them. In-process services may call it
/// directly; out-of-process ones use "Server/AuthenticateSessionTicket".
/// </summary>
public sealed class SessionTicketAuthenticator(SessionTickets tickets, ServicesDatabase db)
{
    // The roles come with the ticket in the same statement; grants change in other processes too (the operator's
    // commands), so they are read each time rather than cached here.
    private readonly string _checkSql =
        "SELECT a.player_id, a.username, a.display_name, a.email, s.expires_at, " +
        $"(SELECT {db.Dialect.JoinedLines("r.role")} FROM account_roles r WHERE r.player_id = a.player_id) " +
        "FROM session_tickets s JOIN accounts a ON a.player_id = s.player_id WHERE s.ticket_hash = @hash";

    /// <summary>Runs on every authenticated request, so it is one prepared statement over primary keys.</summary>
    public SessionTicketCheck Check(string? ticket)
    {
        if (!SessionTickets.IsPlausible(ticket)) return new(SessionTicketStatus.Unknown, null);
        long now = tickets.NowMs();
        return db.Read((ReadConnection c) =>
        {
            var query = c.Prepared(_checkSql);
            query.Parameters.AddWithValue("@hash", SessionTickets.Digest(ticket!));
            using var r = query.ExecuteReader();
            if (!r.Read()) return new SessionTicketCheck(SessionTicketStatus.Unknown, null);
            if (r.GetInt64(4) <= now) return new SessionTicketCheck(SessionTicketStatus.Expired, null);
            IEnumerable<string> granted = r.IsDBNull(5) ? [] : r.GetString(5).Split('\n').Where(Roles.IsElevated).Order(StringComparer.Ordinal);
            var player = new AuthenticatedPlayer(r.GetString(0), r.IsDBNull(1) ? null : r.GetString(1), r.IsDBNull(2) ? null : r.GetString(2),
                r.IsDBNull(3) ? null : r.GetString(3), [Roles.User, .. granted]);
            return new SessionTicketCheck(SessionTicketStatus.Valid, player);
        });
    }

    /// <summary>"User" and the elevated roles granted to the player now; for rights checked without a ticket.</summary>
    public IReadOnlyList<string> RolesOf(string playerId) =>
        [Roles.User, .. db.Read(c => RoleGrants.RolesOf(c, playerId)).Where(Roles.IsElevated)];
}
