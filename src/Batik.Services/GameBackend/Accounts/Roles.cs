namespace Batik.Services.GameBackend.Accounts;

/// <summary>The role texts, compared exactly.</summary>
public static class Roles
{
    public const string User = "User";
    public const string BatikArtist = "Batik Artist";
    public const string Administrator = "Administrator";

    /// <summary>Roles that only an operator's grant can give.</summary>
    public static bool IsElevated(string role) => role is BatikArtist or Administrator;
}
