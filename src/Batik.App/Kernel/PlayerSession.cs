using Batik.App.Backend;
using Batik.Engine.Settings;

namespace Batik.App.Kernel;

/// <summary>
/// The signed-in player, kept in the stored settings under <see cref="SessionKeys"/> so it outlives the run, plus
/// the backend client's ticket of this run. Every "signed in", role change and sign-out goes through here and
/// raises <see cref="Changed"/>, so screens showing the player subscribe instead of searching for its owner.
/// </summary>
public sealed class PlayerSession
{
    private readonly GameBackendClient _backend;

    public PlayerSession(GameBackendClient backend) => _backend = backend;

    /// <summary>Raised after the stored session changed (signed in, role, sign-out).</summary>
    public event Action? Changed;

    public bool IsLoggedIn => StoredSettings.GetInt(SessionKeys.IsLoggedIn, 0) == 1;
    public bool IsGuest => StoredSettings.GetInt(SessionKeys.IsGuest, 0) == 1;
    public string Email => StoredSettings.GetString(SessionKeys.UserEmail, "");
    /// <summary>The protected remember-me credential, never a password; empty when none is kept.</summary>
    public string RememberedCredential => StoredSettings.GetString(SessionKeys.UserPassword, "");
    /// <summary>The stored role; empty when none is stored yet.</summary>
    public string StoredRole => StoredSettings.GetString(SessionKeys.UserRole, "");
    /// <summary>The stored role, or <see cref="Roles.User"/> when none is stored.</summary>
    public string Role => StoredSettings.GetString(SessionKeys.UserRole, Roles.User);
    /// <summary>The stored display name; only a guest session stores one ("Guest").</summary>
    public string Username => StoredSettings.GetString(SessionKeys.Username, "");
    public string PlayerId => StoredSettings.GetString(SessionKeys.PlayerId, "");

    /// <summary>The backend session ticket of this run; empty before sign-in. Never log it.</summary>
    public string Ticket => _backend.SessionTicket;
    public bool HasTicket => _backend.IsSignedIn;
    /// <summary>The player the ticket belongs to; empty before sign-in (the stored <see cref="PlayerId"/> may be older).</summary>
    public string TicketPlayerId => _backend.PlayFabId;

    /// <summary>
    /// Whether the lobby has already chosen, in this run, between signing the remembered account in and the
    /// sign-in board; later lobby loads of the run keep the session as it is.
    /// </summary>
    public bool StartDecided { get; set; }

    /// <summary>The role asked for at registration that the backend would not store; empty otherwise.</summary>
    public string RefusedRole { get; private set; } = "";

    /// <summary>An account signed in (email and password, registration or the remembered credential).</summary>
    public void SignedIn(string playerId, string? email = null)
    {
        StoredSettings.SetInt(SessionKeys.IsGuest, 0);
        StoredSettings.SetInt(SessionKeys.IsLoggedIn, 1);
        if (email != null) StoredSettings.SetString(SessionKeys.UserEmail, email);
        StoredSettings.SetString(SessionKeys.PlayerId, playerId);
        SaveAndRaise();
    }

    /// <summary>Marks a guest session as started before the backend answers, so a quit meanwhile still clears it.</summary>
    public void BeginGuest()
    {
        StoredSettings.SetInt(SessionKeys.IsGuest, 1);
        StoredSettings.SetString(SessionKeys.UserRole, Roles.User);
        StoredSettings.Save();
    }

    /// <summary>A guest signed in: role User, the name "Guest".</summary>
    public void SignedInAsGuest(string playerId)
    {
        StoredSettings.SetInt(SessionKeys.IsLoggedIn, 1);
        StoredSettings.SetInt(SessionKeys.IsGuest, 1);
        StoredSettings.SetString(SessionKeys.UserRole, Roles.User);
        StoredSettings.SetString(SessionKeys.Username, "Guest");
        StoredSettings.SetString(SessionKeys.PlayerId, playerId);
        SaveAndRaise();
    }

    public void SetRole(string role)
    {
        StoredSettings.SetString(SessionKeys.UserRole, role);
        SaveAndRaise();
    }

    /// <summary>The backend refused the registered role: the player plays as User and is told so.</summary>
    public void RoleRefused(string role)
    {
        RefusedRole = role;
        SetRole(Roles.User);
    }

    public void Remember(string protectedCredential)
    {
        StoredSettings.SetString(SessionKeys.UserPassword, protectedCredential);
        StoredSettings.Save();
    }

    public void ForgetCredential()
    {
        StoredSettings.DeleteKey(SessionKeys.UserPassword);
        StoredSettings.Save();
    }

    /// <summary>
    /// The backend refused the remembered credential (unlinked, unknown, unreadable here): it is forgotten and the
    /// next start shows the sign-in board. The e-mail stays, to fill the field in.
    /// </summary>
    public void AutoSignInRefused()
    {
        StoredSettings.SetInt(SessionKeys.IsLoggedIn, 0);
        StoredSettings.DeleteKey(SessionKeys.UserPassword);
        SaveAndRaise();
    }

    /// <summary>Forgets the player: the backend ticket, every session key and the selected motif.</summary>
    public void Clear()
    {
        _backend.ForgetAllCredentials();
        RefusedRole = "";
        foreach (var key in SessionKeys.All) StoredSettings.DeleteKey(key);
        StoredSettings.DeleteKey(SessionKeys.SelectedBatikId);
        SaveAndRaise();
    }

    /// <summary>A guest session never outlives the app going to the background or quitting; accounts stay.</summary>
    public void ClearIfGuest()
    {
        if (!IsGuest) return;
        foreach (var key in SessionKeys.GuestKeys) StoredSettings.DeleteKey(key);
        SaveAndRaise();
    }

    private void SaveAndRaise()
    {
        StoredSettings.Save();
        Changed?.Invoke();
    }
}
