/*
 * Carries the requested display name, which is null when the request omits it.
 */
namespace Batik.Services.GameBackend.Api.Contracts;

public sealed class UpdateUserTitleDisplayNameRequest
{
    public string? DisplayName { get; init; }
}
