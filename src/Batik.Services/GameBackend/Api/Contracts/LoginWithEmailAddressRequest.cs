/*
 * Carries email, password and title id, each null when omitted.
 */
namespace Batik.Services.GameBackend.Api.Contracts;

public sealed class LoginWithEmailAddressRequest
{
    public string? Email { get; init; }
    public string? Password { get; init; }
    public string? TitleId { get; init; }
}
