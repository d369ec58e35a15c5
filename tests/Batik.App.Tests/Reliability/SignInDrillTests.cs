/*
 * The account is registered directly with the services, then the app restarts on a route through
 * the proxy, so only the sign-in itself meets the fault. The test types the account in once,
 * checks the board after the failure, clears the fault and presses the login button again.
 */
using Batik.App.Kernel;
using Batik.App.Shell;
using Batik.App.Tests.Shell;
using Batik.Engine.Core;
using Batik.Engine.UI;

namespace Batik.App.Tests.Reliability;

/// <summary>
/// Signing in while the game backend fails: the board tells why, the loading page closes, the board stays usable,
/// and the same sign-in works once the backend is back.
/// </summary>
public class SignInDrillTests
{
    private const string Email = "tahan@batik.id";
    private const string Password = "Rahasia-123";

    public static TheoryData<Fault> Faults() => DrillCases.EveryFault();

    [Theory]
    [MemberData(nameof(Faults))]
    public async Task AFailedSignInIsToldAndTheNextTryGetsIn(Fault fault)
    {
        await using var run = LobbyRun.Start();
        await using var proxy = await FaultProxy.Start(run.Services.Running.BaseAddress);
        run.Services.Register(Email, Password);
        BatikApp.Configure(proxy.Route(run.Services.Running.Manifest));
        run.Restart();
        BatikContext.Current.Backend.TimeoutSeconds = 1;
        proxy.SlowDelay = TimeSpan.FromSeconds(3);
        // This prefix covers the whole game backend, not one call, so the first request of the
        // sign-in is already hit.
        proxy.Prefix = "/gamebackend";
        proxy.Fault = fault;

        run.SignIn(Email, Password);
        var login = GameObject.FindObjectOfType<LoginManager>(includeInactive: true)!;
        // IsBusy is also false before the sign-in gets going, so a spoiled call is required as
        // well.
        Assert.True(run.WaitFor(() => !login.IsBusy && proxy.Spoiled > 0), "the sign-in never ended");
        run.Host.Step(2);
        Assert.True(run.Visible("LoginStatus_Text"), string.Join("\n", run.Host.LogLines.TakeLast(30)));
        string told = run.Host.TextOf("LoginStatus_Text");
        Assert.False(string.IsNullOrWhiteSpace(told), "nothing told");
        Assert.False(told.Contains('<'), "raw markup told: " + told);
        Assert.True(run.Visible("boardLogin"));
        Assert.False(run.Visible("canvasLoadingPage"));
        Assert.True(GameObject.Find("Login_Button")!.GetComponent<Button>()!.Interactable);

        proxy.Fault = Fault.None;
        // Nothing is typed again: the retry works only if the form kept the email and password.
        run.Host.ClickObject("Login_Button");
        Assert.True(run.WaitForCanvas("User_BoardMenu"), "the retry did not sign in: " + string.Join("\n", run.Host.LogLines.TakeLast(20)));
    }
}
