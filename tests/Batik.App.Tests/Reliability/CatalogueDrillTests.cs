/*
 * Drives the lobby's motif list through a fault proxy, with a fresh rig of services, proxy and app
 * for each test case. Both tests follow one path: set the fault and short timeouts, register a
 * player, wait for the list to report the failure, clear the fault, then hide and show the panel
 * to make it retry. They differ in what survives the failure. Without player or title data no
 * tiles are built, so the retry builds them; without storage the tiles stand without pictures, and
 * the retry only fills them in.
 */
using Batik.App.Catalogue;
using Batik.App.Kernel;
using Batik.App.Storage;
using Batik.Engine.Core;
using Batik.Engine.UI;

namespace Batik.App.Tests.Reliability;

/// <summary>
/// The lobby's AR motif list while the game backend fails on the player's data or the catalogue, or the storage on
/// the tiles' pictures: the list says what could not load instead of "loading" for ever or tiles left blank without a
/// word, and showing it again once the service is back fills it.
/// </summary>
public class CatalogueDrillTests : IAsyncLifetime
{
    private FaultRig _rig = null!;
    private FaultProxy _proxy = null!;
    private AppTestHost _t = null!;

    /// <summary>
    /// Inactive objects are included, so the loader is found even while its panel is hidden.
    /// </summary>
    private static AR_BatikListLoader List => GameObject.FindObjectOfType<AR_BatikListLoader>(includeInactive: true)!;

    public async Task InitializeAsync()
    {
        _rig = await FaultRig.Start(scene: _ =>
        {
            var canvas = UiFactory.Canvas("MainCanvas", BatikTheme.Default);
            LobbyPanels.Build(LobbyPanels.ArMotifList, canvas.Transform);
        });
        _proxy = _rig.Proxy;
        _t = _rig.App;
    }

    public async Task DisposeAsync() => await _rig.DisposeAsync();

    /// <summary>
    /// Two calls times six faults give twelve cases.
    /// </summary>
    public static TheoryData<string, Fault> Cases()
    {
        var cases = new TheoryData<string, Fault>();
        foreach (var call in new[] { "GetUserData", "GetTitleData" })
            foreach (var fault in DrillCases.AllFaults)
                cases.Add(call, fault);
        return cases;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void TheListTellsItCouldNotLoadAndShowingItAgainRetries(string call, Fault fault)
    {
        _proxy.Prefix = "/gamebackend/Client/" + call;
        _proxy.Fault = fault;
        // The delay must stay longer than the one-second timeout below, or the slow case would
        // simply succeed late.
        _proxy.SlowDelay = TimeSpan.FromSeconds(3);
        BatikContext.Current.Backend.TimeoutSeconds = 1;
        bool registered = false;
        // Registration works under every fault because the proxy spoils only paths under the
        // prefix, which names a different call.
        BatikContext.Current.Backend.RegisterPlayFabUser("daftar@batik.id", "rahasia123", "daftar", _ => registered = true, e => Assert.Fail(e.GenerateErrorReport()));
        Assert.True(_t.Host.RunUntil(() => registered, 20), "no answer to the registration");

        var list = List;
        Assert.True(_t.Host.RunUntil(() => list.summaryText!.Value == AR_BatikListLoader.LoadFailedMessage, 20), "still: " + list.summaryText!.Value);
        // Shows that the failure came from the proxy and not from something else in the setup.
        Assert.True(_proxy.Spoiled > 0);
        Assert.Empty(list.Tiles);

        _proxy.Fault = Fault.None;
        var panel = GameObject.Find(LobbyPanels.ArMotifList)!;
        panel.SetActive(false);
        // One step runs with the panel hidden, so the app sees it go off before it comes on again.
        _t.Host.Step();
        panel.SetActive(true);
        // A count of one here also shows that the failed attempt was not counted as a build.
        Assert.True(_t.Host.RunUntil(() => list.BuildCount == 1, 20), "the list was not loaded again: " + list.summaryText.Value);
        Assert.Equal(16, list.Tiles.Count);
    }

    public static TheoryData<Fault> StorageFaults() => DrillCases.EveryFault();

    [Theory]
    [MemberData(nameof(StorageFaults))]
    public void TilesWithoutTheirPictureAreToldAndShowingTheListAgainLoadsThem(Fault fault)
    {
        // Only storage is spoiled, so the list data still arrives and the tiles can be built.
        _proxy.Prefix = "/storage";
        _proxy.Fault = fault;
        _proxy.SlowDelay = TimeSpan.FromSeconds(3);
        SupabaseStorage.Instance.functionTimeoutSeconds = 1;
        SupabaseStorage.Instance.downloadTimeoutSeconds = 1;
        bool registered = false;
        BatikContext.Current.Backend.RegisterPlayFabUser("gambar@batik.id", "rahasia123", "gambar", _ => registered = true, e => Assert.Fail(e.GenerateErrorReport()));
        Assert.True(_t.Host.RunUntil(() => registered, 20), "no answer to the registration");

        var list = List;
        // Waits for the build as well as for zero pending pictures, so the checks below run on
        // tiles whose downloads have ended.
        Assert.True(_t.Host.RunUntil(() => list.BuildCount == 1 && list.PendingPictures == 0, 30), "the pictures never ended loading");
        Assert.True(_proxy.Spoiled > 0, "the fault was never hit");
        Assert.Equal(16, list.Tiles.Count);
        Assert.All(list.Tiles, t => Assert.Null(t.motifImage!.Sprite));
        Assert.All(list.Tiles, t => Assert.Equal(AR_BatikItemUI.PictureMissingNote, t.pictureNote!.Value));
        Assert.Equal(AR_BatikListLoader.PicturesFailedMessage, list.summaryText!.Value);
        _t.Host.Step(2);
        // The file name is the same for each fault, so the picture left behind is from the last
        // case run.
        File.WriteAllBytes(Path.Combine(Path.GetTempPath(), "rel2-ar-list-pictures.png"), Batik.Engine.Imaging.PictureCodec.EncodePng(_t.Host.RenderScreen()));

        _proxy.Fault = Fault.None;
        var panel = GameObject.Find(LobbyPanels.ArMotifList)!;
        panel.SetActive(false);
        _t.Host.Step();
        panel.SetActive(true);
        Assert.True(_t.Host.RunUntil(() => list.Tiles.All(t => t.motifImage!.Sprite != null), 30), "the pictures were not loaded again");
        // Still one build: the retry loaded pictures into the existing tiles instead of building
        // the list anew.
        Assert.Equal(1, list.BuildCount);
        Assert.NotEqual(AR_BatikListLoader.PicturesFailedMessage, list.summaryText.Value);
    }
}
