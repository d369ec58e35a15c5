namespace Batik.App.Kernel;

/// <summary>Stored-setting keys of the session and the lobby, shared by every screen that reads them.</summary>
public static class SessionKeys
{
    public const string IsLoggedIn = "IsLoggedIn";
    public const string IsGuest = "IsGuest";
    public const string UserEmail = "UserEmail";
    /// <summary>Holds the protected remember-me credential, never a password.</summary>
    public const string UserPassword = "UserPassword";
    public const string UserRole = "UserRole";
    public const string Username = "Username";
    public const string PlayerId = "PlayerID";

    public const string ShowPlayPanel = "ShowPlayPanel";
    public const string ContentId = "ContentId";
    public const string SelectedBatikId = "SelectedBatikId";

    /// <summary>Optional override of the game backend's web dashboard address.</summary>
    public const string DashboardUrl = "PlayFabDashboardUrl";

    /// <summary>The player's role in the backend's user data.</summary>
    public const string BackendRoleKey = "Role";

    /// <summary>Every key a session clear deletes.</summary>
    public static readonly string[] All = { IsLoggedIn, IsGuest, UserEmail, UserPassword, UserRole, Username, PlayerId };

    /// <summary>The keys a guest session leaves behind when it is forgotten on pause or quit.</summary>
    public static readonly string[] GuestKeys = { IsLoggedIn, IsGuest, UserRole, Username, PlayerId };
}
