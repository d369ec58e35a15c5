/*
 * Carries the session ticket to check, null when the body omits it.
 */
namespace Batik.Services.GameBackend.Api.Contracts;

public sealed class AuthenticateSessionTicketRequest
{
    public string? SessionTicket { get; init; }
}
