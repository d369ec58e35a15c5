/*
 * Follows one account through three runs on the same installation, checking which board appears
 * and what the settings keep. PlayerJourney registers the player and holds the run; Restart starts
 * the app again on the same data, so only what was stored carries over. The steps build on each
 * other: the second run signs in from the first run's data, and the third must not, because the
 * second logged out.
 */
using Batik.App.Backend;
using Batik.App.Kernel;
using Batik.Engine.Platform;
using Batik.Engine.Settings;
using Batik.Engine.UI;

namespace Batik.App.Tests.EndToEnd;

/// <summary>A remembered account across app runs: quit, start again signed in, log out, sign in by hand.</summary>
public class AccountJourneyTests
{
    [Fact]
    public async Task ARememberedAccountComesBackAfterAQuitAndLogoutEndsIt()
    {
        await using var j = PlayerJourney.Start();
        var run = j.Run;
        j.RegisterThroughTheLobby("sekar@batik.id");
        // Kept to prove that later sign-ins reach this same account and not a newly made one.
        string playerId = GameBackendClient.Instance.PlayFabId;
        Assert.DoesNotContain(PlayerJourney.Password, run.SettingsText());

        // Quit through the lobby's own button, then a new run on the same installation.
        j.Host.ClickObject("Quit_Button");
        Assert.True(run.Visible("Quit_Panel"));
        j.Host.ClickObject("QuitConfirm_Button");
        Assert.True(Application.QuitRequested);
        // The confirm button only raises the quit request; the host is ended here, before the
        // settings file is read from disk.
        j.Host.Quit();
        string settings = File.ReadAllText(Path.Combine(run.DataDir, "settings.json"));
        Assert.Contains("sekar@batik.id", settings);
        Assert.DoesNotContain(PlayerJourney.Password, settings);

        run.Restart();
        // Checked right after the start, so a sign-in board that shows while the automatic sign-in
        // is still running fails too.
        Assert.False(run.Visible("boardLogin"));
        Assert.True(run.WaitForCanvas("User_BoardMenu"), "no automatic sign-in: " + j.Errors());
        Assert.True(j.Host.LogContains("Auto-login success!"));
        Assert.Equal(playerId, GameBackendClient.Instance.PlayFabId);
        Assert.Equal("Masuk sebagai sekar@batik.id", SubtitleOfTheMainMenu(j));
        j.Host.ClickObject("Profile_Button");
        Assert.True(run.WaitFor(() => run.Visible("BoardProfile")));
        Assert.Equal("Username: sekar", j.Host.TextOf("UsernameText"));
        Assert.Equal("Player ID: " + playerId, j.Host.TextOf("IdText"));
        j.Screenshot("4-remembered-profile");

        j.Host.ClickObject("Logout_Button");
        // Waits until the loading page has gone as well, since the board can be active underneath
        // it.
        Assert.True(run.WaitFor(() => run.Visible("boardLogin") && !run.Visible("canvasLoadingPage")), "logout did not reach the sign-in board: " + j.Errors());
        Assert.False(run.Visible("BoardProfile"));
        // The main menu may stay active behind the sign-in board, but must not be there without
        // it.
        Assert.False(run.Visible("User_BoardMenu") && !run.Visible("boardLogin"));
        // Read again after logout: the address, the password and its key must all be gone, so that
        // the next start has nothing to sign in with.
        settings = run.SettingsText();
        Assert.DoesNotContain(PlayerJourney.Password, settings);
        Assert.DoesNotContain(SessionKeys.UserPassword, settings);
        Assert.DoesNotContain("sekar@batik.id", settings);
        j.Screenshot("4-after-logout");

        // Logged out stays logged out at the next start; the password on the board signs in again.
        run.Restart();
        Assert.True(run.Visible("boardLogin"));
        // Gives an unwanted automatic sign-in some frames to show itself. The run before logged
        // the same message, so the check below relies on Restart beginning a new log.
        j.Host.Step(10);
        Assert.False(j.Host.LogContains("Auto-login success!"));
        run.SignIn("sekar@batik.id", PlayerJourney.Password);
        Assert.True(run.WaitForCanvas("User_BoardMenu"), "sign-in after logout failed: " + j.Errors());
        Assert.Equal(playerId, GameBackendClient.Instance.PlayFabId);
        Assert.DoesNotContain(PlayerJourney.Password, run.SettingsText());
        j.AssertNoErrors();
    }

    /// <summary>
    /// Finds the subtitle by how its text begins, and needs the menu to be active. With no match it
    /// returns an empty string, so the caller's comparison fails with a readable difference.
    /// </summary>
    private static string SubtitleOfTheMainMenu(PlayerJourney j)
    {
        var menu = j.Host.FindActive("User_BoardMenu");
        return menu.GetComponentsInChildren<Text>().Select(t => t.Value).FirstOrDefault(v => v.StartsWith("Masuk sebagai", StringComparison.Ordinal)) ?? "";
    }
}
