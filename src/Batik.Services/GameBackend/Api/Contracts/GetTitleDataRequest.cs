/*
 * Carries the wanted keys; an omitted list is null, not empty.
 */
namespace Batik.Services.GameBackend.Api.Contracts;

public sealed class GetTitleDataRequest
{
    public List<string>? Keys { get; init; }
}
