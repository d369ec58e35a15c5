using Batik.App.ARScan;
using Batik.App.Backend;
using Batik.App.Catalogue;
using Batik.App.Kernel;
using Batik.Engine.Core;
using Batik.Engine.UI;
using Batik.Vision.Engine;
using Batik.Vision.Tracking;

namespace Batik.App.Tests.EndToEnd;

/// <summary>A new player from the registration board to the AR motif list, their progress, and a scan.</summary>
public class MotifJourneyTests
{
    [Fact]
    public async Task ANewPlayersProgressShowsAsStarsOnTheMotifListAndAnUnlockedAchievement()
    {
        await using var j = PlayerJourney.Start();
        j.RegisterThroughTheLobby("dewi@batik.id");

        // Every sample motif, with its picture, none played yet.
        var list = j.OpenMotifList();
        Assert.Equal(PlayerJourney.SampleMotifs, list.Tiles.Count);
        Assert.Equal(PlayerJourney.SampleMotifs, list.Tiles.Select(t => t.batikId).Distinct().Count());
        Assert.All(list.Tiles, tile =>
        {
            Assert.True(tile.GameObject.ActiveInHierarchy);
            Assert.NotNull(tile.motifImage!.Sprite);
            Assert.False(string.IsNullOrEmpty(tile.motifTitle!.Value));
            Assert.Equal(5, tile.starsFilled.Count);
            Assert.Equal(0, tile.starsFilled.Count(s => s.ActiveSelf));
        });
        var played = list.motifList[2];
        Assert.Equal(played.nama, list.Tiles.Single(t => t.batikId == played.batikId).motifTitle!.Value);
        j.Screenshot("1-motif-list-new");

        // What the evaluation flow writes after a tracing scored 85.
        bool saved = false;
        string? error = null;
        GameBackendClient.Instance.UpdateUserData(new Dictionary<string, string>
        {
            ["score_" + played.batikId] = "85.00",
            ["star_" + played.batikId] = "5",
            ["played_" + played.batikId] = "true",
        }, () => saved = true, e => { error = e.GenerateErrorReport(); saved = true; });
        Assert.True(j.Run.WaitFor(() => saved));
        Assert.Null(error);

        // Back from that scene the lobby loads anew and signs the player in again.
        j.Run.LoadLobby();
        Assert.True(j.Run.WaitForCanvas("User_BoardMenu"), j.Errors());
        Assert.False(j.Run.Visible("boardLogin"));
        list = j.OpenMotifList();
        Assert.Equal(PlayerJourney.SampleMotifs, list.Tiles.Count);
        foreach (var tile in list.Tiles)
        {
            int expected = tile.batikId == played.batikId ? 5 : 0;
            Assert.Equal(expected, tile.StarsShown);
            Assert.Equal(expected, tile.starsFilled.Count(s => s.ActiveInHierarchy));
        }
        j.Screenshot("1-motif-list-stars");

        j.Host.ClickObject("ARList_Back_Button");
        Assert.True(j.Run.Visible("User_BoardMenu"));
        Assert.False(j.Run.Visible("ARBatikList_Host"));
        // The play panel sits over the main menu until it is closed too.
        if (j.Run.Visible("Batik_List")) j.Host.ClickObject("PlayBack_Button");
        var board = j.OpenProfile();
        Assert.Equal("Username: dewi", j.Host.TextOf("UsernameText"));
        Assert.Equal(PlayerJourney.SampleMotifs, board.Tiles.Count);
        Assert.All(board.Tiles, tile =>
        {
            Assert.Equal(tile.batikId != played.batikId, tile.IsLocked);
            Assert.NotNull(tile.motifImage!.Sprite);
        });
        // Every tile fits across the board in the profile card; none is cut off at its edge.
        j.Host.Step();
        var across = ((RectTransform)board.Transform).ScreenRect;
        Assert.All(board.Tiles, tile =>
        {
            var r = ((RectTransform)tile.Transform).ScreenRect;
            Assert.True(r.XMin >= across.XMin - 0.5f && r.XMax <= across.XMax + 0.5f, $"tile {tile.batikId} runs past the board: {r} in {across}");
        });
        Assert.True(j.Host.IsVisible("Achievement_Item_" + played.batikId));
        Assert.Equal("1 dari 16 motif terbuka", board.summaryText!.Value);
        j.Host.ScrollIntoView("Achievement_Item_" + played.batikId);
        j.Screenshot("1-profile-achievement");
        j.AssertNoErrors();
    }

    [Fact]
    public async Task ATappedMotifIsScannedOnItsClothAndBackReopensTheList()
    {
        await using var j = PlayerJourney.Start();
        j.RegisterThroughTheLobby("bayu@batik.id");
        var list = j.OpenMotifList();
        var chosen = list.motifList.First(m => m.nama == "Mega Mendung");
        string playerId = GameBackendClient.Instance.PlayFabId;

        j.Host.ClickObject("ARBatik_Item_" + chosen.batikId);
        Assert.True(j.RunPaced(() => SceneManager.ActiveSceneName == SceneNames.ArScan, 5));
        Assert.Equal(chosen.batikId, SelectedBatikSession.CurrentMotif?.batikId);

        // The simulated camera lies the chosen cloth on the table, the tracker finds it and the content appears.
        var presenter = GameObject.FindObjectOfType<SimulatedClothPresenter>(includeInactive: true)!;
        Assert.True(j.RunPaced(() => presenter.ShownMotif?.batikId == chosen.batikId), "the chosen cloth was not laid: " + j.Errors());
        var spawner = GameObject.FindObjectOfType<ARDynamicSpawnManager>(includeInactive: true)!;
        Assert.True(j.RunPaced(() => spawner.spawnedObjects.GetValueOrDefault(chosen.batikId)?.GetComponent<ARMotifView>()?.LoadedPicture != null, 30),
            "no content on the cloth: " + j.Errors());
        var content = spawner.spawnedObjects[chosen.batikId];
        var node = content.Transform.Parent!.GetComponent<ARTrackedImage>()!;
        Assert.Equal((chosen.batikId, TrackingState.Tracking), (node.ReferenceImageName, node.TrackingState));
        Assert.StartsWith("<b>" + chosen.nama + "</b>", content.GetComponent<ARMotifView>()!.explanationText!.Value);
        var status = GameObject.FindObjectOfType<ARScanStatusUI>(includeInactive: true)!;
        Assert.StartsWith(ARDynamicSpawnManager.FoundMessagePrefix + chosen.nama, status.statusText!.Value);
        Assert.True(j.Host.IsVisible("LetsDraw_Button"));
        j.Screenshot("2-scan-found");

        // Back: the lobby signs the same player in again and reopens the AR motif list.
        j.Host.ClickObject("Back_Button");
        Assert.True(j.RunPaced(() => SceneManager.ActiveSceneName == SceneNames.Lobby, 5));
        Assert.True(j.Run.WaitForCanvas("ARBatikList_Host"), "the AR motif list did not reopen: " + j.Errors());
        Assert.False(j.Run.Visible("boardLogin"));
        Assert.Equal(playerId, GameBackendClient.Instance.PlayFabId);
        list = j.WaitForMotifList();
        Assert.Equal(PlayerJourney.SampleMotifs, list.Tiles.Count);
        Assert.True(j.Host.IsVisible("ARBatik_Item_" + list.Tiles[0].batikId));
        // Every tile gets its picture, though the lobby hid the list while it signed the player in again.
        Assert.All(list.Tiles, tile => Assert.NotNull(tile.motifImage!.Sprite));
        Assert.False(ARSceneController.SceneNavigationState.OpenARBatikListOnLobby);
        j.Screenshot("2-back-in-lobby");

        // Inside the lobby the list screen has one way out, its back arrow; opened again it shows the list.
        Assert.False(j.Run.Visible("Close_Button"));
        j.Host.ClickObject("ARList_Back_Button");
        Assert.False(j.Run.Visible("ARBatikList_Host"));
        Assert.True(j.Run.Visible("User_BoardMenu") || j.Run.Visible("Batik_List"));
        if (!j.Run.Visible("Batik_List")) j.Host.ClickObject("Play_Button");
        j.Host.ClickObject("AR_MotifList_Button");
        Assert.True(j.Run.Visible(LobbyPanels.ArMotifList));
        Assert.True(j.Host.IsVisible("ARBatik_Item_" + chosen.batikId));
        j.AssertNoErrors();
    }
}
