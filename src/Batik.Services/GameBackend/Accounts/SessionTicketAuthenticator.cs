using Batik.Services.Hosting;

namespace Batik.Services.GameBackend.Accounts;

/// <summary>
/// Turns a session ticket into the player and the roles granted to them. In-process services may call it
/// directly; out-of-process ones use "Server/AuthenticateSessionTicket".
/// </summary>
public sealed class SessionTicketAuthenticator(SessionTickets tickets, ServicesDatabase db)
{
    /// <summary>Runs on every authenticated request, so it is one connection and two indexed lookups.</summary>
    public SessionTicketCheck Check(string? ticket)
    {
        if (!SessionTickets.IsPlausible(ticket)) return new(SessionTicketStatus.Unknown, null);
        long now = tickets.NowMs();
        return db.Read(c =>
        {
            using var query = AccountStore.Command(c, null,
                "SELECT a.player_id, a.username, a.display_name, a.email, s.expires_at FROM session_tickets s " +
                "JOIN accounts a ON a.player_id = s.player_id WHERE s.ticket_hash = $hash");
            query.Parameters.AddWithValue("$hash", SessionTickets.Digest(ticket!));
            string playerId;
            string? username, displayName, email;
            using (var r = query.ExecuteReader())
            {
                if (!r.Read()) return new SessionTicketCheck(SessionTicketStatus.Unknown, null);
                if (r.GetInt64(4) <= now) return new SessionTicketCheck(SessionTicketStatus.Expired, null);
                playerId = r.GetString(0);
                username = r.IsDBNull(1) ? null : r.GetString(1);
                displayName = r.IsDBNull(2) ? null : r.GetString(2);
                email = r.IsDBNull(3) ? null : r.GetString(3);
            }
            var roles = new List<string> { Roles.User };
            roles.AddRange(RoleGrants.RolesOf(c, email).Where(Roles.IsElevated));
            return new SessionTicketCheck(SessionTicketStatus.Valid, new AuthenticatedPlayer(playerId, username, displayName, email, roles));
        });
    }
}
