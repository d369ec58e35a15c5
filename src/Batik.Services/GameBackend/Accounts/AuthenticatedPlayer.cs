namespace Batik.Services.GameBackend.Accounts;

/// <summary>The player behind a valid session ticket, with the roles the server itself vouches for.</summary>
public sealed record AuthenticatedPlayer(
    string PlayFabId,
    string? Username,
    string? DisplayName,
    string? Email,
    IReadOnlyList<string> Roles)
{
    public bool HasRole(string role) => Roles.Contains(role, StringComparer.Ordinal);

    /// <summary>"Administrator" when granted, else "Batik Artist" when granted, else "User".</summary>
    public string HighestRole =>
        HasRole(Accounts.Roles.Administrator) ? Accounts.Roles.Administrator
        : HasRole(Accounts.Roles.BatikArtist) ? Accounts.Roles.BatikArtist
        : Accounts.Roles.User;
}
