namespace Batik.Services.Storage;

/// <summary>The player behind a session ticket, as the game backend's server-side check reported them.</summary>
public sealed record StoragePlayer(string PlayFabId, IReadOnlyList<string> Roles)
{
    public const string BatikArtist = "Batik Artist";
    public const string Administrator = "Administrator";

    public bool IsAdministrator => Roles.Contains(Administrator, StringComparer.Ordinal);

    public bool IsArtist => Roles.Contains(BatikArtist, StringComparer.Ordinal);
}
