/*
 * Carries the player id whose roles are wanted, null when omitted.
 */
namespace Batik.Services.GameBackend.Api.Contracts;

public sealed class GetPlayerRolesRequest
{
    public string? PlayFabId { get; init; }
}
