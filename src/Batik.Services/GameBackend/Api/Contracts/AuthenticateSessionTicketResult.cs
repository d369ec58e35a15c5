namespace Batik.Services.GameBackend.Api.Contracts;

/// <summary>A valid ticket's holder and roles; a success is never an expired ticket.</summary>
public sealed record AuthenticateSessionTicketResult(TicketUserInfo UserInfo, bool IsSessionTicketExpired, IReadOnlyList<string> Roles);
