/*
 * Carries optional keys and an optional player id, null when omitted.
 */
namespace Batik.Services.GameBackend.Api.Contracts;

public sealed class GetUserDataRequest
{
    public List<string>? Keys { get; init; }
    public string? PlayFabId { get; init; }
}
