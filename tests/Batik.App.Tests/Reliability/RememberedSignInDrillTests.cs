/*
 * Starts the app on a route through the proxy, registers an account so that it is remembered, then
 * restarts with the login call failing. The fault must be armed before that restart, because the
 * sign-in begins by itself as the app starts. After checking the board and the stored settings,
 * the test clears the fault and presses the retry button.
 */
using Batik.App.Kernel;
using Batik.App.Shell;
using Batik.App.Tests.Shell;
using Batik.Engine.Settings;
using Batik.Engine.UI;

namespace Batik.App.Tests.Reliability;

/// <summary>
/// The remembered account signing in at the next start while the game backend fails: the board tells it could
/// not connect, the loading page closes, the account stays remembered, and the retry gets in once the backend is back.
/// </summary>
public class RememberedSignInDrillTests
{
    private const string Email = "ingat@batik.id";
    private const string Password = "Rahasia-123";

    public static TheoryData<Fault> Faults() => DrillCases.EveryFault();

    [Theory]
    [MemberData(nameof(Faults))]
    public async Task AFailedAutomaticSignInKeepsTheAccountAndTheRetryGetsIn(Fault fault)
    {
        await using var run = LobbyRun.Start();
        await using var proxy = await FaultProxy.Start(run.Services.Running.BaseAddress);
        // The route is configured before the restart, so the restarted app already talks to the
        // backend through the proxy.
        BatikApp.Configure(proxy.Route(run.Services.Running.Manifest));
        run.Restart();
        run.Register(Email, Password);
        run.Host.ClickObject("Register_Button");
        Assert.True(run.WaitForCanvas("User_BoardMenu"), "the registration did not sign in");
        // Kept to compare after the failure: a failed sign-in must neither clear nor replace the
        // stored credential.
        string credential = StoredSettings.GetString("UserPassword");
        Assert.NotEmpty(credential);

        proxy.Prefix = "/gamebackend/Client/LoginWithCustomID";
        proxy.SlowDelay = TimeSpan.FromSeconds(3);
        proxy.Fault = fault;
        // No click comes before the automatic sign-in, so the short limit is handed to Restart
        // instead of being set after it.
        run.Restart(() => BatikContext.Current.Backend.TimeoutSeconds = 1);
        Assert.True(run.WaitFor(() => run.Host.LogContains("Auto-login failed: ")), "the automatic sign-in never ended");
        run.Host.Step(2);
        Assert.True(proxy.Spoiled > 0, "the fault was never hit");
        Assert.Equal(LoginManager.CannotConnectMessage, run.Host.TextOf("LoginStatus_Text"));
        Assert.True(run.Visible("boardLogin"));
        Assert.False(run.Visible("canvasLoadingPage"));
        Assert.True(run.Visible("RetryAutoLogin_Button"));
        Assert.Equal(credential, StoredSettings.GetString("UserPassword"));
        Assert.Equal(1, StoredSettings.GetInt("IsLoggedIn"));

        proxy.Fault = Fault.None;
        run.Host.ClickObject("RetryAutoLogin_Button");
        Assert.True(run.WaitForCanvas("User_BoardMenu"), "the retry did not sign in");
    }
}
