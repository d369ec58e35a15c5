namespace Batik.Services.GameBackend.Api.Contracts;

/// <summary>Revokes the ticket sent in "X-Authorization"; the body names nothing.</summary>
public sealed class RevokeSessionTicketRequest;
