/*
 * Carries a custom id; an omitted CreateAccount is null, distinct from false.
 */
namespace Batik.Services.GameBackend.Api.Contracts;

public sealed class LoginWithCustomIdRequest
{
    public string? CustomId { get; init; }
    public bool? CreateAccount { get; init; }
    public string? TitleId { get; init; }
}
