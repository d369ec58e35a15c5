namespace Batik.Services.GameBackend.Accounts;

/// <summary>One player account as stored; guests have neither e-mail, user name nor password.</summary>
public sealed record Account(
    string PlayerId,
    string? Email,
    string? Username,
    string? DisplayName,
    string? PasswordHash,
    DateTimeOffset Created,
    DateTimeOffset? LastLogin);
