namespace Batik.Services.GameBackend.Accounts;

/// <summary>
/// Turns a session ticket into the player and the roles granted to them. In-process services may call it
/// directly; out-of-process ones use "Server/AuthenticateSessionTicket".
/// </summary>
public sealed class SessionTicketAuthenticator
{
    private readonly SessionTickets _tickets;
    private readonly AccountStore _accounts;
    private readonly RoleGrants _grants;

    public SessionTicketAuthenticator(SessionTickets tickets, AccountStore accounts, RoleGrants grants)
    {
        _tickets = tickets;
        _accounts = accounts;
        _grants = grants;
    }

    public SessionTicketCheck Check(string? ticket)
    {
        var found = _tickets.Resolve(ticket);
        if (found is null) return new(SessionTicketStatus.Unknown, null);
        if (found.Value.Expired) return new(SessionTicketStatus.Expired, null);
        var account = _accounts.Get(found.Value.PlayerId);
        if (account is null) return new(SessionTicketStatus.Unknown, null);
        var roles = new List<string> { Roles.User };
        roles.AddRange(_grants.RolesOf(account.Email).Where(Roles.IsElevated));
        return new(SessionTicketStatus.Valid,
            new AuthenticatedPlayer(account.PlayerId, account.Username, account.DisplayName, account.Email, roles));
    }
}
