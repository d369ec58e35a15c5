using Batik.Engine.UI;

namespace Batik.App.Tests.Shell;

/// <summary>Renders the lobby's main screens to /tmp for a look (lobby-*.png).</summary>
public class LobbyLookTests
{
    [Fact]
    public async Task SignInAndRegistrationBoardsRender()
    {
        await using var run = LobbyRun.Start();
        Assert.True(run.Visible("boardLogin"));
        run.Screenshot("lobby-signin.png");
        run.Host.ClickObject("RegisterL_Button");
        Assert.True(run.Visible("boardRegist"));
        run.Screenshot("lobby-register.png");
    }
}
