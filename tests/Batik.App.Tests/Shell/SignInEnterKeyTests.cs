using Batik.Engine.Input;
using Batik.Engine.UI;

namespace Batik.App.Tests.Shell;

/// <summary>On the desktop, Enter in a field of the sign-in or registration board presses the board's main button; logging out empties the password.</summary>
public class SignInEnterKeyTests
{
    [Fact]
    public async Task EnterInTheLastFieldRegistersAndThenSignsIn()
    {
        await using var run = LobbyRun.Start();
        run.Register("wulan@batik.id", "Rahasia-123");
        run.Host.PressKey(Key.Enter);
        Assert.True(run.WaitForCanvas("User_BoardMenu"), "Enter in the confirmation field did not register");

        run.Host.ClickObject("Profile_Button");
        Assert.True(run.WaitFor(() => run.Visible("BoardProfile")));
        run.Host.ClickObject("Logout_Button");
        Assert.True(run.WaitFor(() => run.Visible("boardLogin")));
        Assert.Equal("", run.Host.FindActive("PasswordL_Input").GetComponent<InputField>()!.Text);
        run.Host.TypeInto("EmailL_Input", "wulan@batik.id");
        run.Host.TypeInto("PasswordL_Input", "Rahasia-123");
        run.Host.PressKey(Key.Enter);
        Assert.True(run.WaitForCanvas("User_BoardMenu"), "Enter in the password field did not sign in");
    }
}
