using Batik.App.Backend;
using Batik.App.Catalogue;
using Batik.App.Kernel;
using Batik.Engine.Core;
using Batik.Engine.UI;

namespace Batik.App.Tests.Catalogue;

/// <summary>
/// The lobby hides the list's canvas while the sign-in flow finishes, which stops the list's picture downloads;
/// the tiles must not stay on "loading" for good once the list is shown again.
/// </summary>
public class MotifListHiddenWhileLoadingTests : IAsyncLifetime
{
    private LiveServices _services = null!;
    private AppTestHost _t = null!;

    private static AR_BatikListLoader List => GameObject.FindObjectOfType<AR_BatikListLoader>(includeInactive: true)!;

    public Task InitializeAsync()
    {
        _services = LiveServices.Start();
        BatikApp.Configure(_services.Endpoints);
        _t = new AppTestHost(_ =>
        {
            var canvas = UiFactory.Canvas("MainCanvas", BatikTheme.Default);
            Assert.NotNull(LobbyPanels.Build(LobbyPanels.ArMotifList, canvas.Transform));
        });
        return Task.CompletedTask;
    }

    public async Task DisposeAsync()
    {
        _t.Dispose();
        await _services.DisposeAsync();
    }

    [Fact]
    public void PicturesCutOffByHidingTheListLoadWhenItIsShownAgain()
    {
        bool signedIn = false;
        GameBackendClient.Instance.RegisterPlayFabUser("tari@batik.id", "rahasia123", "tari", _ => signedIn = true, e => Assert.Fail(e.GenerateErrorReport()));
        Assert.True(_t.Host.RunUntil(() => signedIn, 20), "no answer to the registration");

        // Hide the list in the frame its tiles are built, while their pictures are still on the way.
        Assert.True(_t.Host.RunUntil(() => List.BuildCount > 0, 30), "the motif list was never built");
        Assert.True(List.PendingPictures > 0, "the pictures arrived before the list could be hidden");
        var panel = List.GameObject;
        panel.SetActive(false);
        _t.Host.Step(5);
        Assert.Equal(0, List.PendingPictures);

        panel.SetActive(true);
        Assert.True(_t.Host.RunUntil(() => List.PendingPictures == 0 && List.Tiles.All(t => t.motifImage!.Sprite != null), 60),
            "tiles stayed without their picture after the list was shown again");
    }

    [Fact]
    public void AListHiddenWhileItWaitedForASignInLoadsOnceShownAgain()
    {
        _t.Host.Step(3);
        var panel = List.GameObject;
        panel.SetActive(false);
        _t.Host.Step(3);
        panel.SetActive(true);
        bool signedIn = false;
        GameBackendClient.Instance.RegisterPlayFabUser("sekar@batik.id", "rahasia123", "sekar", _ => signedIn = true, e => Assert.Fail(e.GenerateErrorReport()));
        Assert.True(_t.Host.RunUntil(() => signedIn, 20), "no answer to the registration");
        Assert.True(_t.Host.RunUntil(() => List.BuildCount == 1, 30), "the list stayed on: " + List.summaryText?.Value);
    }
}
