/*
 * Carries a custom id to unlink, null when the body omits it.
 */
namespace Batik.Services.GameBackend.Api.Contracts;

public sealed class UnlinkCustomIdRequest
{
    public string? CustomId { get; init; }
}
