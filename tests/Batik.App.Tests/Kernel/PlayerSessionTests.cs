/*
 * Checks what the player session stores, what it forgets and how often it raises Changed. Each
 * test starts an AppTestHost first, since the session is reached through BatikContext.Current, and
 * then compares the session's properties with a running count of change events.
 */
using Batik.App.Kernel;
using Batik.Engine.Settings;

namespace Batik.App.Tests.Kernel;

public class PlayerSessionTests
{
    /// <summary>
    /// Looked up on each access instead of being kept, so a test that calls Restart reads the
    /// session of the context current at that moment.
    /// </summary>
    private static PlayerSession Session => BatikContext.Current.Session;

    [Fact]
    public void EachWriteIsStoredAndAnnouncedOnce()
    {
        using var t = new AppTestHost();
        int changes = 0;
        Session.Changed += () => changes++;

        Session.SignedIn("P1", "sari@batik.id");
        Assert.Equal((1, true, false, "sari@batik.id", "P1"), (changes, Session.IsLoggedIn, Session.IsGuest, Session.Email, Session.PlayerId));
        // With no role stored, Role falls back to User while StoredRole stays empty.
        Assert.Equal("", Session.StoredRole);
        Assert.Equal(Roles.User, Session.Role);

        Session.SetRole(Roles.BatikArtist);
        Assert.Equal((2, Roles.BatikArtist), (changes, Session.Role));

        // A guest sign-in also drops the artist role set just before.
        Session.SignedInAsGuest("G1");
        Assert.Equal((3, true, Roles.User, "Guest", "G1"), (changes, Session.IsGuest, Session.Role, Session.Username, Session.PlayerId));
    }

    [Fact]
    public void ClearingForgetsEveryKeyButAGuestClearLeavesAnAccountAlone()
    {
        using var t = new AppTestHost();
        Session.SignedIn("P1", "sari@batik.id");
        Session.Remember("protected-credential");
        Session.RoleRefused(Roles.Administrator);
        Assert.Equal(Roles.Administrator, Session.RefusedRole);

        int changes = 0;
        Session.Changed += () => changes++;
        // The player has an account, so this must neither change anything nor raise Changed.
        Session.ClearIfGuest();
        Assert.Equal((0, "sari@batik.id", "protected-credential"), (changes, Session.Email, Session.RememberedCredential));

        // Written straight to the settings, to show that Clear also removes a key outside
        // SessionKeys.All.
        StoredSettings.SetString(SessionKeys.SelectedBatikId, "motif-1");
        Session.Clear();
        Assert.Equal(1, changes);
        foreach (var key in SessionKeys.All.Append(SessionKeys.SelectedBatikId)) Assert.False(StoredSettings.HasKey(key), key);
        Assert.Equal("", Session.RefusedRole);
        Assert.False(Session.HasTicket);
    }

    [Fact]
    public void ARefusedRememberedSignInIsForgottenForGoodButKeepsTheEmail()
    {
        using var t = new AppTestHost();
        Session.SignedIn("P1", "sari@batik.id");
        Session.Remember("protected-credential");
        Session.AutoSignInRefused();

        // Restarting proves the outcome was stored and not just held in memory.
        t.Restart();
        Assert.False(Session.IsLoggedIn);
        Assert.Equal("", Session.RememberedCredential);
        Assert.Equal("sari@batik.id", Session.Email);
    }
}
