/*
 * Runs the motif list and the achievements board against real local services and checks their
 * tiles, stars, locks, pictures and the hand-over to the scan scene. The services start first,
 * then the app is configured with their addresses, and only then is the scene built. A test signs
 * in a new user, which lets the waiting list load, and writes progress to that user's data. The
 * panels count their builds, so WaitForList and WaitForBoard take the total expected since the
 * scene started: 1 for the first load, 2 after one reload.
 */
using System.Numerics;
using Batik.App.Backend;
using Batik.App.Backend.Models;
using Batik.App.Catalogue;
using Batik.App.Kernel;
using Batik.Engine.Core;
using Batik.Engine.Imaging;
using Batik.Engine.UI;

namespace Batik.App.Tests.Catalogue;

/// <summary>The AR motif list and the achievements board in a lobby-like scene, against the real local services.</summary>
public class CatalogueScreensTests : IAsyncLifetime
{
    /// <summary>
    /// The size of the catalogue the local services offer. The literal summary and log texts below,
    /// such as 16 motif and the 15 left after a deletion, depend on it too.
    /// </summary>
    private const int SampleMotifs = 16;
    private LiveServices _services = null!;
    private AppTestHost _t = null!;

    private static GameBackendClient Client => GameBackendClient.Instance;
    /// <summary>
    /// Inactive objects are included because tests hide one panel while they work with the other.
    /// </summary>
    private static AR_BatikListLoader List => GameObject.FindObjectOfType<AR_BatikListLoader>(includeInactive: true)!;
    private static ProfileAchievementGenerator Board => GameObject.FindObjectOfType<ProfileAchievementGenerator>(includeInactive: true)!;

    public Task InitializeAsync()
    {
        _services = LiveServices.Start();
        BatikApp.Configure(_services.Endpoints);
        _t = new AppTestHost(BuildLobbyLikeScene);
        // The chosen motif lives in process-wide statics, so a choice left by an earlier test is
        // cleared before the hand-over is checked.
        SelectedBatikData.Clear();
        SelectedBatikSession.CurrentMotif = null;
        return Task.CompletedTask;
    }

    public async Task DisposeAsync()
    {
        // The host goes before the services, so the panels are gone when the backend they call is
        // stopped.
        _t.Dispose();
        await _services.DisposeAsync();
    }

    /// <summary>Both panels on one phone canvas; the board starts hidden, as the profile does.</summary>
    private static void BuildLobbyLikeScene(Scene scene)
    {
        var canvas = UiFactory.Canvas("MainCanvas", BatikTheme.Default);
        Assert.NotNull(LobbyPanels.Build(LobbyPanels.ArMotifList, canvas.Transform));
        var board = LobbyPanels.Build(LobbyPanels.Achievements, canvas.Transform)!;
        board.SetActive(false);
    }

    /// <summary>
    /// Registers instead of logging in, which creates the session as well. The default e-mail can
    /// be reused because each test starts services of its own.
    /// </summary>
    private void SignIn(string email = "sari@batik.id")
    {
        bool done = false;
        Client.RegisterPlayFabUser(email, "rahasia123", email.Split('@')[0], _ => done = true, e => Assert.Fail(e.GenerateErrorReport()));
        Assert.True(_t.Host.RunUntil(() => done, 20), "no answer to the registration");
    }

    /// <summary>Writes user data ten keys per update, the backend's limit for one call.</summary>
    private void WriteUserData(Dictionary<string, string> data)
    {
        // Each update is answered before the next is sent: 25 entries go as 10, 10 and 5. An empty
        // dictionary makes no call.
        foreach (var chunk in data.Chunk(10))
        {
            bool done = false;
            string? error = null;
            // Both callbacks set done, so a refused update ends the wait at once and shows its
            // report instead of running into the time limit.
            Client.UpdateUserData(chunk.ToDictionary(), () => done = true, e => { error = e.GenerateErrorReport(); done = true; });
            Assert.True(_t.Host.RunUntil(() => done, 20), "no answer to the user-data update");
            Assert.Null(error);
        }
    }

    /// <summary>Waits for a new build of the list and for every picture load it started.</summary>
    private void WaitForList(int builds)
    {
        // Tiles are built before their pictures arrive, so the build count alone is not enough. A
        // caller that passes a number already reached would not wait for a new build.
        Assert.True(_t.Host.RunUntil(() => List.BuildCount >= builds && List.PendingPictures == 0, 60), "the motif list did not finish");
        _t.Host.Step(2);
    }

    private void WaitForBoard(int builds)
    {
        Assert.True(_t.Host.RunUntil(() => Board.BuildCount >= builds && Board.PendingPictures == 0, 60), "the board did not finish");
        _t.Host.Step(2);
    }

    /// <summary>
    /// Showing the board makes it refresh by itself, so the first wait afterwards is for build 1
    /// with no explicit refresh. The hidden list keeps its motifs, and Catalogue still reads them.
    /// </summary>
    private void ShowBoard()
    {
        _t.Host.FindActive(LobbyPanels.ArMotifList).SetActive(false);
        Board.GameObject.SetActive(true);
    }

    private void Screenshot(string path) => File.WriteAllBytes(path, PictureCodec.EncodePng(_t.Host.RenderScreen()));

    /// <summary>
    /// A copy, so a test can go on using the motifs while a reload fills the list again.
    /// </summary>
    private static MotifItem[] Catalogue() => List.motifList.ToArray();

    private static void AssertNormalisedPicture(Picture? picture)
    {
        Assert.NotNull(picture);
        Assert.Equal((MotifPicture.TileSize, MotifPicture.TileSize), (picture!.Width, picture.Height));
        // Pixels hold four bytes each with alpha last. Starting at 3 and stepping by 4 * 997 lands
        // on an alpha byte each time, so every 997th pixel is checked for full opacity.
        for (int i = 3; i < picture.Pixels.Length; i += 4 * 997) Assert.Equal(255, picture.Pixels[i]);
    }

    [Fact]
    public void TheListAndTheBoardShowEveryMotifAndThenTheNewProgress()
    {
        // Lets the list wait for many frames before anyone signs in; the check that the waiting
        // message appears once needs this.
        _t.Host.Step(30);
        SignIn();
        WaitForList(1);
        // The wait for sign-in said so once, however many frames it waited.
        Assert.Equal(1, _t.Host.LogCount("WAITING LOGIN..."));
        Assert.True(_t.Host.LogContains("LOGIN READY → LOAD MOTIF"));

        var motifs = Catalogue();
        Assert.Equal(SampleMotifs, motifs.Length);
        Assert.Equal("Kawung", motifs[0].nama);
        // Compares the sequence, not just the set: the checks by index further down need tile i to
        // belong to motif i.
        Assert.Equal(motifs.Select(m => m.nama), List.Tiles.Select(t => t.motifTitle!.Value));
        Assert.All(List.Tiles, tile =>
        {
            Assert.Equal(0, tile.StarsShown);
            Assert.All(tile.starsFilled, mark => Assert.False(mark.ActiveSelf));
            AssertNormalisedPicture(tile.motifImage!.Sprite);
        });
        Assert.Equal("16 motif · ketuk satu untuk mulai memindai", _t.Host.TextOf("Summary_Text"));

        // Showing the board refreshes it; a refresh asked for meanwhile replaces that one instead of adding tiles.
        ShowBoard();
        Board.RefreshAchievementList();
        WaitForBoard(1);
        _t.Host.Step(10);
        // Ten more steps have passed and the count is still 1, so showing the board and refreshing
        // it by hand led to one build and not two.
        Assert.Equal(1, Board.BuildCount);
        Assert.Equal(SampleMotifs, Board.contentParent!.ChildCount);
        Assert.Equal(SampleMotifs, Board.Tiles.Count);
        Assert.All(Board.Tiles, tile => { Assert.True(tile.IsLocked); Assert.NotNull(tile.motifImage!.Sprite); });

        // What the evaluation flow writes after a scored tracing.
        var scored = new[] { (Index: 0, Score: 0.65f, Stars: 4), (Index: 3, Score: 0.93f, Stars: 5), (Index: 6, Score: 0.31f, Stars: 2) };
        var progress = new Dictionary<string, string>();
        foreach (var (index, score, _) in scored)
            foreach (var (key, value) in MotifProgress.ProgressRecord(motifs[index].batikId, score)) progress[key] = value;
        WriteUserData(progress);

        Board.RefreshAchievementList();
        WaitForBoard(2);
        Assert.Equal(SampleMotifs, Board.Tiles.Count);
        // Only motifs 0, 3 and 6 were scored, so these three tiles are open and the other thirteen
        // locked, which gives the 3 of 16 in the summary.
        for (int i = 0; i < SampleMotifs; i++)
            Assert.Equal(!scored.Any(s => s.Index == i), Board.Tiles[i].IsLocked);
        Assert.Equal("3 dari 16 motif terbuka", _t.Host.TextOf("Summary_Text"));
        // Locked or unlocked, a tile names its motif where the player can read it.
        for (int i = 0; i < SampleMotifs; i++)
            Assert.Contains(Board.Tiles[i].GameObject.GetComponentsInChildren<Text>(), t => t.Value == motifs[i].nama);
        Screenshot("/tmp/catalogue-achievements.png");

        // Reloaded while hidden (the evaluation flow does not open the panel): the pictures follow when it is shown.
        List.LoadMotifList();
        // WaitForList is not used here because the tiles of a hidden list are expected to have no
        // pictures yet.
        Assert.True(_t.Host.RunUntil(() => List.BuildCount >= 2, 20));
        Assert.All(List.Tiles, tile => Assert.Null(tile.motifImage!.Sprite));
        Board.GameObject.SetActive(false);
        List.GameObject.SetActive(true);
        // The number stays at 2 because showing the list should only bring the missing pictures;
        // the test does not ask for a third build.
        WaitForList(2);
        Assert.All(List.Tiles, tile => AssertNormalisedPicture(tile.motifImage!.Sprite));
        Assert.Equal(SampleMotifs, List.content!.ChildCount);
        for (int i = 0; i < SampleMotifs; i++)
        {
            // For a motif that was not scored, FirstOrDefault returns a tuple of zeros, so the
            // expected number of stars is 0.
            int expected = scored.FirstOrDefault(s => s.Index == i).Stars;
            Assert.Equal(expected, List.Tiles[i].StarsShown);
            Assert.Equal(expected, List.Tiles[i].starsFilled.Count(m => m.ActiveSelf));
        }
        Assert.True(_t.Host.LogContains("[AR_BatikListLoader] STAR FROM PLAYFAB: star_" + motifs[0].batikId + " = 4"));
        Screenshot("/tmp/catalogue-ar-list.png");
    }

    [Fact]
    public void TappingATileHandsTheMotifToTheScanSceneAndAnUnknownIdStaysInTheLobby()
    {
        SignIn();
        WaitForList(1);
        var parang = Catalogue()[1];
        // The hand-over is expected to empty arImageName. This check makes sure there was
        // something to empty, or the later comparison would prove nothing.
        Assert.NotEmpty(parang.arImageName);

        List.OnMotifClicked("bukan-motif");
        _t.Host.Step(3);
        Assert.True(_t.Host.LogContains("Motif tidak ditemukan: bukan-motif"));
        Assert.Equal("Test_Scene", SceneManager.ActiveSceneName);
        Assert.Equal("", SelectedBatikData.BatikId);

        _t.Host.ClickObject("ARBatik_Item_" + parang.batikId);
        Assert.True(_t.Host.RunUntil(() => SceneManager.ActiveSceneName == SceneNames.ArScan, 5));
        // The image address appears twice because it is handed over both as the motif's picture
        // and as the AR trigger picture.
        Assert.Equal((parang.batikId, parang.nama, parang.deskripsi, parang.imageUrl, parang.imageUrl),
            (SelectedBatikData.BatikId, SelectedBatikData.Nama, SelectedBatikData.Deskripsi, SelectedBatikData.ImageUrl, SelectedBatikData.ArTriggerUrl));
        var chosen = SelectedBatikSession.CurrentMotif!;
        // The session must hold a copy: its arImageName is emptied, and doing that on the list's
        // own object would change the catalogue entry.
        Assert.NotSame(parang, chosen);
        Assert.Equal((parang.batikId, parang.nama, parang.deskripsi, parang.imageUrl, parang.artistId, parang.createdAt, ""),
            (chosen.batikId, chosen.nama, chosen.deskripsi, chosen.imageUrl, chosen.artistId, chosen.createdAt, chosen.arImageName));
        Assert.True(_t.Host.LogContains("[AR_BatikItemUI] Klik item batikId = " + parang.batikId));
    }

    [Fact]
    public void StoredStarValuesAndScoresAtTheBandBoundsShowTheirStars()
    {
        SignIn();
        WaitForList(1);
        var motifs = Catalogue();
        // (stored "star_" value, stars shown): raw values as another writer may leave them, then scores at the bounds.
        var raw = new (string Value, int Shown)[] { ("3", 3), ("9", 5), ("-2", 0), ("x", 0), ("", 0), ("5", 5), ("1", 1) };
        // Each band is 0.2 wide and a score on a bound belongs to the upper band: 0.79999 gives 4
        // stars and 0.8 gives 5. The top score of 1 stays at 5.
        var bounds = new (float Score, int Shown)[] { (0.19999f, 1), (0.2f, 2), (0.4f, 3), (0.6f, 4), (0.79999f, 4), (0.8f, 5), (1f, 5) };
        var data = new Dictionary<string, string>();
        // Motifs 0 to 6 get the raw values and 7 to 13 the scores. Motifs 14 and 15 get nothing,
        // so they expect 0 stars and the last one is logged as not found.
        for (int i = 0; i < raw.Length; i++) data[MotifProgress.StarKey(motifs[i].batikId)] = raw[i].Value;
        for (int i = 0; i < bounds.Length; i++)
            foreach (var (key, value) in MotifProgress.ProgressRecord(motifs[raw.Length + i].batikId, bounds[i].Score)) data[key] = value;
        WriteUserData(data);

        List.LoadMotifList();
        WaitForList(2);
        var expected = raw.Select(r => r.Shown).Concat(bounds.Select(b => b.Shown)).ToList();
        while (expected.Count < SampleMotifs) expected.Add(0);
        Assert.Equal(expected, List.Tiles.Select(t => t.starsFilled.Count(m => m.ActiveSelf)));
        Assert.True(_t.Host.LogContains("[AR_BatikListLoader] STAR NOT FOUND: star_" + motifs[SampleMotifs - 1].batikId));
    }

    [Fact]
    public void AFailedUserDataReadLeavesTheTilesAsTheyWere()
    {
        SignIn();
        WaitForList(1);
        // Keeps the present tile objects, so the comparison at the end shows that none was
        // replaced.
        var before = List.Tiles.ToArray();

        Client.ForgetAllCredentials();
        List.LoadMotifList();
        // A failed read does not raise BuildCount, so the logged error is the sign that the reload
        // has ended.
        Assert.True(_t.Host.RunUntil(() => _t.Host.LogContains("[AR_BatikListLoader] /Client/GetUserData"), 10));
        _t.Host.Step(5);

        Assert.Equal(1, List.BuildCount);
        Assert.Equal(before, List.Tiles);
        Assert.All(before, tile => { Assert.True(tile.GameObject.IsAlive); Assert.NotNull(tile.motifImage!.Sprite); });
        Assert.Equal(SampleMotifs, List.content!.ChildCount);
    }

    [Fact]
    public void TheBoardWithoutThePlayersDataShowsEveryTileLocked()
    {
        SignIn();
        WaitForList(1);
        var first = Catalogue()[0];
        WriteUserData(MotifProgress.ProgressRecord(first.batikId, 0.5f));
        ShowBoard();
        WaitForBoard(1);
        // Shows that the progress was read the first time, so the locks after the second build
        // come from the missing data and not from an account without progress.
        Assert.False(Board.Tiles[0].IsLocked);

        // Even a template that shows its tiles open gives locked tiles when the progress is unknown.
        Board.itemTemplate!.GetComponent<AchievementItemUI>()!.SetLocked(false);
        // Calls the board's error handler directly, as a failed read would. It builds the board
        // from the catalogue alone, which makes this build 2.
        Board.OnUserDataError(new BackendError { ApiEndpoint = "/Client/GetUserData", Error = "ServiceUnavailable", ErrorMessage = "Cannot reach the game backend" });
        WaitForBoard(2);
        Assert.Equal(SampleMotifs, Board.Tiles.Count);
        Assert.All(Board.Tiles, tile => Assert.True(tile.IsLocked));
        // A locked tile names the motif still to be played.
        var names = Catalogue().ToDictionary(m => m.batikId, m => m.nama);
        Assert.All(Board.Tiles, tile =>
        {
            Assert.Equal(names[tile.batikId], tile.lockedName!.Value);
            Assert.True(tile.lockedName.GameObject.ActiveInHierarchy);
        });
        _t.Host.Step(2);
        File.WriteAllBytes(Path.Combine(Path.GetTempPath(), "hard-achievements-locked.png"), Batik.Engine.Imaging.PictureCodec.EncodePng(_t.Host.RenderScreen()));
        Assert.True(_t.Host.LogContains("[ProfileAchievementGenerator] GetUserData error: /Client/GetUserData: Cannot reach the game backend"));
        Assert.True(_t.Host.LogContains("[ProfileAchievementGenerator] Achievement spawned (TitleData only fallback): 16"));
    }

    /// <summary>On the stage and in the narrower profile card, with the progress read and without it: nothing cut off, the bar never across the summary.</summary>
    [Fact]
    public void TheSummaryTheBarAndTheLockedTilesReadInFullOnTheStageAndInTheProfileCard()
    {
        SignIn();
        WaitForList(1);
        WriteUserData(MotifProgress.ProgressRecord(Catalogue()[0].batikId, 0.5f));
        ShowBoard();
        WaitForBoard(1);
        var summary = GameObject.Find("Summary_Text")!.GetComponent<Text>()!;
        var board = (RectTransform)Board.Transform;
        // The number of builds so far. Each of the four passes causes one more and waits for it
        // through ++builds, so the waits are for 2, 3, 4 and 5.
        int builds = 1;
        // Width 0 leaves the board as it stands on the stage. It must come first, because the
        // narrower size is not undone afterwards.
        foreach (float width in new[] { 0f, 386f })
        {
            if (width > 0)
            {
                // As the profile card holds the board: narrower, with smaller tiles.
                board.Place(new Vector2(0.5f, 0.5f), new Vector2(width, 640), Vector2.Zero);
                Board.GameObject.GetComponentInChildren<GridLayoutGroup>()!.CellSize = new Vector2(104, 104);
            }
            foreach (bool known in new[] { true, false })
            {
                if (known) Board.RefreshAchievementList();
                else Board.OnUserDataError(new BackendError { ApiEndpoint = "/Client/GetUserData", Error = "ServiceUnavailable", ErrorMessage = "down" });
                WaitForBoard(++builds);
                string where = (width > 0 ? "profile card" : "stage") + (known ? ", progress read" : ", progress unknown");
                // Equal texts mean that nothing of the summary was cut off.
                Assert.Equal(summary.Value, summary.VisibleText);
                // With the progress unknown the bar is hidden, so the overlap is measured only
                // when it was read.
                Assert.Equal(known, _t.Host.IsVisible("Progress_Track"));
                if (known) Assert.False(summary.RectTransform.ScreenRect.Overlaps(((RectTransform)GameObject.Find("Progress_Track")!.Transform).ScreenRect), where);
                if (!known) Assert.Equal("16 motif · kemajuan belum dapat dimuat", summary.Value);
                // A locked tile names its motif in full, and "Terkunci" stays inside the tile.
                foreach (var tile in Board.Tiles.Where(t => t.IsLocked))
                {
                    static string Letters(string text) => string.Concat(text.Where(c => !char.IsWhiteSpace(c)));
                    // Wrapping a name over two lines can change its spaces, so only the other
                    // characters are compared; a letter that was cut off still fails.
                    Assert.Equal(Letters(tile.lockedName!.Value), Letters(tile.lockedName.VisibleText));
                    var inside = ((RectTransform)tile.lockedOverlay!.Transform).ScreenRect;
                    var caption = ((RectTransform)tile.lockedOverlay.Transform.Find("Lock_Text")!).ScreenRect;
                    Assert.True(caption.YMin >= inside.YMin && caption.YMax <= inside.YMax, where + ": " + tile.lockedName.Value);
                }
                if (width > 0) Screenshot("/tmp/ux-achievements-" + (known ? "read" : "unknown") + ".png");
            }
        }
    }

    [Fact]
    public void TheBoardAppliesThePlayersOwnOverrides()
    {
        SignIn();
        WaitForList(1);
        var motifs = Catalogue();
        var overrides = new ArtistOverrides();
        // Motif 0 takes the picture of motif 2. Motif 1 is flagged as deleted, given a picture and
        // flagged again, so it must be missing from the board although it also has an image
        // override.
        overrides.UpsertImage(motifs[0].batikId, motifs[2].imageUrl);
        overrides.AddDeletedFlag(motifs[1].batikId);
        overrides.UpsertImage(motifs[1].batikId, motifs[3].imageUrl);
        overrides.AddDeletedFlag(motifs[1].batikId);
        // Only the key's presence counts: "false" still unlocks.
        WriteUserData(new Dictionary<string, string>
        {
            [ArtistOverrides.UserDataKey] = overrides.ToJson(),
            [MotifProgress.PlayedKey(motifs[4].batikId)] = "false",
        });

        ShowBoard();
        WaitForBoard(1);
        Assert.Equal(SampleMotifs - 1, Board.Tiles.Count);
        Assert.DoesNotContain(Board.Tiles, t => t.batikId == motifs[1].batikId);
        var kawung = Board.Tiles.Single(t => t.batikId == motifs[0].batikId).motifImage!.Sprite!;
        var truntum = Board.Tiles.Single(t => t.batikId == motifs[2].batikId).motifImage!.Sprite!;
        // The pixels are compared by content, which proves that the tile of motif 0 shows the
        // picture of motif 2 and not its own.
        Assert.Equal(truntum.Pixels, kawung.Pixels);
        Assert.True(_t.Host.LogContains("[ProfileAchievementGenerator] Achievement spawned (TitleData + Overrides): 15"));
        // One comparison covers both cases: the tile of motif 4 must be open and each other tile
        // locked.
        Assert.All(Board.Tiles, t => Assert.Equal(t.batikId != motifs[4].batikId, t.IsLocked));

        // The motif list shows the catalogue as stored.
        Assert.Equal(SampleMotifs, List.Tiles.Count);
    }

    [Fact]
    public void APictureArrivingForADestroyedTileIsDroppedAndTouchesNothing()
    {
        SignIn();
        // Waits for the tiles but not for their pictures, so that the first tile can be destroyed
        // while its picture is still on the way. The null check on its Sprite below confirms that
        // it had not arrived.
        Assert.True(_t.Host.RunUntil(() => List.BuildCount >= 1, 20));
        var gone = List.Tiles[0];
        Assert.Null(gone.motifImage!.Sprite);
        GameObject.Destroy(gone.GameObject);
        _t.Host.Step();
        Assert.False(gone.GameObject.IsAlive);

        // The count must still reach 0: a picture whose tile is gone has to be counted as
        // finished, or waiting for the list would run into its time limit.
        Assert.True(_t.Host.RunUntil(() => List.PendingPictures == 0, 60));
        _t.Host.Step(2);
        Assert.Null(gone.motifImage.Sprite);
        Assert.True(_t.Host.LogContains("gambar dibuang: " + gone.batikId));
        Assert.All(List.Tiles.Skip(1), tile => Assert.NotNull(tile.motifImage!.Sprite));
        Assert.DoesNotContain(_t.Host.LogEntries, e => e.Level == Batik.Engine.Logging.LogLevel.Error);
    }
}
