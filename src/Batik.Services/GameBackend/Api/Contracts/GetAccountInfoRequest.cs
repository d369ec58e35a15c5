/*
 * Carries an optional player id, null when the body omits it.
 */
namespace Batik.Services.GameBackend.Api.Contracts;

public sealed class GetAccountInfoRequest
{
    public string? PlayFabId { get; init; }
}
