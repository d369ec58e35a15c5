namespace Batik.App.Kernel;

/// <summary>The role texts, compared exactly; anything else counts as <see cref="User"/>.</summary>
public static class Roles
{
    public const string User = "User";
    public const string BatikArtist = "Batik Artist";
    public const string Administrator = "Administrator";

    /// <summary>In the order of the registration drop-down (indexes 0, 1, 2).</summary>
    public static readonly string[] InDropdownOrder = { User, BatikArtist, Administrator };
}
