/*
 * Deletes a saved design while the library list is still loading and checks that its card stays
 * away once the load ends. InitializeAsync starts the local services and hands their endpoints to
 * the app before the rig is created. The test signs in, since saving needs the session ticket,
 * stores the designs over HTTP, then opens the library and deletes the first card that appears.
 * DisposeAsync closes the rig before the services it talks to.
 */
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text.Json;
using Batik.App.Customization.Library;
using Batik.App.Kernel;
using Batik.Engine.Core;
using Batik.Engine.UI;

namespace Batik.App.Tests.Customization;

/// <summary>The library while its previews are still arriving, on the real local services.</summary>
public sealed class LibraryLoadTests : IAsyncLifetime
{
    private const int Designs = 10;
    private LiveServices _services = null!;
    private ExtractionRig _rig = null!;

    public Task InitializeAsync()
    {
        _services = LiveServices.Start();
        BatikApp.Configure(_services.Endpoints);
        _rig = new ExtractionRig(160, 120);
        return Task.CompletedTask;
    }

    public async Task DisposeAsync()
    {
        _rig.Dispose();
        await _services.DisposeAsync();
    }

    [Fact]
    public async Task ADesignDeletedWhileTheListStillLoadsLosesItsCardAndDoesNotComeBack()
    {
        _rig.SignIn("laras@batik.id");
        await SaveDesigns(BatikContext.Current.Session.Ticket, Designs);

        _rig.Navigation.OpenMenu(_rig.LibraryPanel);
        // Stops at the first card instead of waiting for the whole list, which keeps the load
        // running for the delete below.
        Assert.True(_rig.App.Host.RunUntil(() => _rig.Library.generatedCards.Count >= 1, 20));
        Assert.True(_rig.Library.IsLoading);
        var card = _rig.Library.generatedCards[0];
        // A card is named prefix plus design id, so cutting off the prefix leaves the id.
        string id = card.Name[SavedElementsPanel.CardPrefix.Length..];

        // The × and the confirmation without stepping frames, so the load is still far from its end.
        card.Transform.Find("Delete")!.GameObject.GetComponent<Button>()!.OnClick.Invoke();
        _rig.Library.ConfirmDelete();
        bool loadingWhenDeleted = false;
        // Each poll overwrites loadingWhenDeleted, so the value left at the end belongs to the
        // poll that first saw the toast. The sleep gives the services real time to answer between
        // frames.
        Assert.True(_rig.App.Host.RunUntil(() =>
        {
            Thread.Sleep(20);
            loadingWhenDeleted = _rig.Library.IsLoading;
            return _rig.App.Host.IsVisible("SuccessDelete_Toast");
        }, 20));
        Assert.True(loadingWhenDeleted, "the delete answered while the list was loading");
        Assert.Null(GameObject.Find(SavedElementsPanel.CardPrefix + id));

        // Only a finished load can show that a late answer did not bring the card back: 10 saved,
        // 1 deleted, 9 left.
        _rig.WaitForLibrary();
        Assert.Equal(Designs - 1, _rig.Library.generatedCards.Count);
        Assert.DoesNotContain(_rig.Library.generatedCards, c => c.Name == SavedElementsPanel.CardPrefix + id);
    }

    /// <summary>Saves designs straight through the backend, as earlier visits of the extraction panel would have.</summary>
    private async Task SaveDesigns(string ticket, int count)
    {
        using var http = new HttpClient();
        string backend = _services.Endpoints.ImageBackend;
        var file = new ByteArrayContent(_rig.Photo.Png());
        file.Headers.ContentType = new MediaTypeHeaderValue("image/png");
        using var created = await http.PostAsync(backend + "/v1/sessions", new MultipartFormDataContent { { file, "file", "perspective-crop.png" } });
        string session = (await created.Content.ReadFromJsonAsync<JsonElement>()).GetProperty("session_id").GetString()!;
        // One session and one tap on a motif serve all the saves.
        var tap = _rig.Photo.Motifs[0].Tap;
        (await http.PostAsJsonAsync($"{backend}/v1/sessions/{session}/tap", new { mode = "opencv", x = tap.X, y = tap.Y })).EnsureSuccessStatusCode();
        for (int i = 0; i < count; i++)
        {
            // An HttpRequestMessage can be sent only once, so each save builds its own, with the
            // ticket header added anew.
            using var save = new HttpRequestMessage(HttpMethod.Post, $"{backend}/v1/sessions/{session}/save") { Content = JsonContent.Create(new { name = "Kawung " + i }) };
            save.Headers.Add("X-PlayFab-Session-Ticket", ticket);
            (await http.SendAsync(save)).EnsureSuccessStatusCode();
        }
    }
}
