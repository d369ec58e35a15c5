/*
 * Carries the registration fields, all nullable, so missing ones can be told from empty text or
 * false.
 */
namespace Batik.Services.GameBackend.Api.Contracts;

public sealed class RegisterPlayFabUserRequest
{
    public string? Email { get; init; }
    public string? Password { get; init; }
    public string? Username { get; init; }
    public string? DisplayName { get; init; }
    public string? TitleId { get; init; }
    public bool? RequireBothUsernameAndEmail { get; init; }
}
