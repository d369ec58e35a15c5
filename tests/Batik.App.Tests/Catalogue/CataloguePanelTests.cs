/*
 * Checks what the motif list and the achievements board do with no service addresses configured:
 * how they read catalogue text, clamp stars, share one storage client, and react to closing or
 * late building. xUnit creates an instance for each test case, so the constructor gives each case
 * a fresh host and Dispose ends it. Results are read from the scene and, where a panel only
 * reports something, from the host's log.
 */
using Batik.App.Catalogue;
using Batik.App.Kernel;
using Batik.App.Storage;
using Batik.Engine.Core;
using Batik.Engine.UI;

namespace Batik.App.Tests.Catalogue;

/// <summary>The catalogue panels without services: catalogue texts of the board, star marks, the storage client they need.</summary>
public class CataloguePanelTests : IDisposable
{
    private readonly AppTestHost _t;

    public CataloguePanelTests()
    {
        // The configuration is process-wide, so it is set to empty endpoints before the host
        // builds the scene; addresses left by an earlier test would otherwise be used.
        BatikApp.Configure(new ServiceEndpoints());
        _t = new AppTestHost(_ =>
        {
            var canvas = UiFactory.Canvas("MainCanvas", BatikTheme.Default);
            LobbyPanels.Build(LobbyPanels.ArMotifList, canvas.Transform);
            LobbyPanels.Build(LobbyPanels.Achievements, canvas.Transform)!.SetActive(false);
        });
    }

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// Neither sample entry has a deskripsi, and Parang also lacks an imageUrl and carries an
    /// unknown field. The parser must accept both and give deskripsi a non-null value.
    /// </summary>
    private const string Kawung = "{\"batikId\":\"k1\",\"nama\":\"Kawung\",\"imageUrl\":\"motifs/kawung.png\"}";
    private const string Parang = "{\"batikId\":\"p1\",\"nama\":\"Parang\",\"unknown\":7}";

    [Theory]
    [InlineData("{\"items\":[" + Kawung + "," + Parang + "]}", new[] { "k1", "p1" }, null)]
    [InlineData("  \n[" + Kawung + "," + Parang + "]", new[] { "k1", "p1" }, null)]
    [InlineData("[]", new string[0], null)]
    [InlineData("   ", new string[0], null)]
    [InlineData("\"items\"", new string[0], "[ProfileAchievementGenerator] Format MOTIF_LIST tidak dikenali. Harus mulai dengan '{' atau '['. RAW: \"items\"")]
    [InlineData("{\"items\":[" + Kawung, new string[0], "[ProfileAchievementGenerator] Exception saat parse MOTIF_LIST: ")]
    public void TheBoardReadsTheObjectFormAndABareArrayAndRefusesAnythingElse(string raw, string[] ids, string? error)
    {
        var entries = ProfileAchievementGenerator.ParseMotifList(raw);
        Assert.Equal(ids, entries.Select(e => e.batikId));
        Assert.All(entries, e => Assert.NotNull(e.deskripsi));
        // Bad text is logged, not thrown, and gives an empty list. Cases without an expected error
        // also demand a log free of errors, so blank text counts as an empty catalogue.
        if (error != null) Assert.True(_t.Host.LogContains(error), error);
        else Assert.DoesNotContain(_t.Host.LogEntries, e => e.Level == Batik.Engine.Logging.LogLevel.Error);
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(3, 3)]
    [InlineData(5, 5)]
    [InlineData(9, 5)]
    [InlineData(-2, 0)]
    public void StarCountsAreClampedToTheMarks(int stars, int shown)
    {
        var tile = ArMotifListPanel.BuildTile(UiFactory.Rect(null, "Holder"), BatikTheme.Default);
        tile.SetStars(stars);
        Assert.Equal(shown, tile.starsFilled.Count(m => m.ActiveSelf));
        // The count alone would allow gaps; this also requires the first marks to be the filled
        // ones, so 3 stars read on, on, on, off, off.
        Assert.Equal(Enumerable.Range(0, 5).Select(i => i < shown), tile.starsFilled.Select(m => m.ActiveSelf));
    }

    [Fact]
    public void ThePanelsKeepExactlyOneStorageClientAcrossSceneLoads()
    {
        // Nobody signed in: the list waits, and says so once.
        _t.Host.Step(20);
        Assert.Equal(1, _t.Host.LogCount("WAITING LOGIN..."));
        Assert.Single(GameObject.FindObjectsOfType<SupabaseStorage>());
        _t.Host.LoadScene("Test_Scene");
        _t.Host.Step(3);
        var clients = GameObject.FindObjectsOfType<SupabaseStorage>();
        Assert.Single(clients);
        // The surviving client must also be the one that Instance returns, or callers would use a
        // different object from the one in the scene.
        Assert.Same(clients[0], SupabaseStorage.Instance);
        Assert.False(_t.Host.LogContains("[SupabaseStorage] Auto-created instance"));
    }

    [Fact]
    public void TheCloseButtonHidesTheList()
    {
        _t.Host.Step(2);
        Assert.True(_t.Host.IsVisible(LobbyPanels.ArMotifList));
        _t.Host.ClickObject("Close_Button");
        Assert.False(_t.Host.IsVisible(LobbyPanels.ArMotifList));
    }

    [Fact]
    public void ABoardBuiltAfterTheSceneLoadedRefreshesWithItsParts()
    {
        _t.Host.Step(2);
        var board = LobbyPanels.Build(LobbyPanels.Achievements, _t.Host.FindActive("MainCanvas").Transform)!;
        _t.Host.Step(5);
        Assert.True(board.ActiveSelf);
        // This text would be logged if the refresh ran before the board's parts were assigned,
        // which can happen when a board is built into a scene that is already running.
        Assert.False(_t.Host.LogContains("belum diisi"));
        // Nobody is signed in here, so the refresh reached the backend and fell back.
        Assert.True(_t.Host.LogContains("[ProfileAchievementGenerator] GetUserData error: "));
    }
}
