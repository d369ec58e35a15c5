/*
 * Returns the new player's id and ticket; Username may be null.
 */
namespace Batik.Services.GameBackend.Api.Contracts;

public sealed record RegisterPlayFabUserResult(string PlayFabId, string SessionTicket, string? Username);
