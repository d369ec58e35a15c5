/*
 * Carries a custom id; an omitted ForceLink stays distinct from false.
 */
namespace Batik.Services.GameBackend.Api.Contracts;

public sealed class LinkCustomIdRequest
{
    public string? CustomId { get; init; }
    public bool? ForceLink { get; init; }
}
