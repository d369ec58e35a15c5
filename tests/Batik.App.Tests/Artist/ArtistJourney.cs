using System.Text.Json;
using Batik.App.Artist;
using Batik.App.Kernel;
using Batik.App.Tests.Shell;
using Batik.Engine.Core;
using Batik.Engine.Hosting;
using Batik.Engine.Imaging;
using Batik.Engine.UI;
using Batik.Services.GameBackend.Data;
using Batik.Services.Hosting;
using Batik.Services.Sheet;
using Batik.Services.Storage;
using Microsoft.Extensions.DependencyInjection;

namespace Batik.App.Tests.Artist;

/// <summary>
/// An artist's or administrator's way through the upload, collection and detail boards: the real lobby on a
/// headless engine, the real local services, files picked through the gallery panel by dropping them on it.
/// </summary>
internal sealed class ArtistJourney : IAsyncDisposable
{
    public const string Password = "Rahasia-123";

    public LobbyRun Run { get; }
    public string Prefix { get; }
    public string Folder { get; } = Directory.CreateTempSubdirectory("batik-artist-pictures-").FullName;
    private readonly IServiceProvider _services;

    private ArtistJourney(LobbyRun run, bool administrator)
    {
        Run = run;
        Prefix = administrator ? "Admin" : "Artist";
        _services = run.Services.Running.Services;
    }

    public HeadlessHost Host => Run.Host;

    /// <summary>An account an operator granted the role to, signed in through the lobby, on its role's canvas.</summary>
    /// <param name="route">The endpoints the app uses (e.g. through a proxy); the services' own by default.</param>
    public static ArtistJourney Start(string email, bool administrator, Func<LiveServices, ServiceEndpoints>? route = null)
    {
        var run = LobbyRun.Start();
        run.Services.RegisterWithRole(email, Password, administrator ? Roles.Administrator : Roles.BatikArtist);
        if (route != null)
        {
            BatikApp.Configure(route(run.Services));
            run.Restart();
        }
        run.SignIn(email, Password);
        Assert.True(run.WaitForCanvas(administrator ? "Admin_MainMenu" : "Artist_MainMenu"), "no role canvas: " + Errors(run));
        return new ArtistJourney(run, administrator);
    }

    public string PlayerId => BatikContext.Current.Backend.PlayFabId;

    public MotifCollectionLoader Collection => Prefix == "Admin"
        ? GameObject.FindObjectOfType<MyBatikCollectionLoader2>(includeInactive: true)!
        : GameObject.FindObjectOfType<MyBatikCollectionLoader>(includeInactive: true)!;

    public PickImageAndUploadBase Upload => Prefix == "Admin"
        ? GameObject.FindObjectOfType<PickImageAndUpload2>(includeInactive: true)!
        : GameObject.FindObjectOfType<PickImageAndUpload>(includeInactive: true)!;

    public BatikDetailUI Detail => GameObject.FindObjectsOfType<BatikDetailUI>(includeInactive: true).Single(d => d.Name.StartsWith(Prefix, StringComparison.Ordinal));

    /// <summary>A textured picture that tracks well, as a file the picker can offer.</summary>
    public string PictureFile(string name, int seed, int width = 400, int height = 300)
    {
        var random = new Random(seed);
        var p = Picture.Filled(width, height, new Color32(236, 224, 200, 255));
        for (int i = 0; i < 260; i++)
            PicturePainter.FillRect(p, random.Next(0, width - 14), random.Next(0, height - 14), random.Next(4, 14), random.Next(4, 14),
                new Color32((byte)random.Next(40, 140), (byte)random.Next(20, 90), (byte)random.Next(10, 60), 255));
        string path = Path.Combine(Folder, name);
        File.WriteAllBytes(path, PictureCodec.EncodePng(p));
        return path;
    }

    /// <summary>Picks a file for the upload board and waits until its picture is decoded.</summary>
    public void PickForUpload(string file)
    {
        Pick(Prefix + "Upload_Pick_Button", file);
        Assert.True(Run.WaitFor(() => Upload.selectedTexture != null), "the picked picture did not load: " + Errors(Run));
    }

    /// <summary>Picks a new picture in the detail panel.</summary>
    public void PickForDetail(string file)
    {
        Pick(Prefix + "Detail_EditImage_Button", file);
        Assert.True(Run.WaitFor(() => Detail.pickedImagePath != null), "the detail panel did not take the picture: " + Errors(Run));
    }

    /// <summary>Clicks a button that opens the gallery panel and drops the file on it.</summary>
    private void Pick(string button, string file)
    {
        Host.ClickObject(button);
        Assert.True(Run.WaitFor(() => Run.Visible("FilePicker_Canvas")), "the picker did not open");
        Host.Input.DropFiles(file);
        Host.Step(2);
        Assert.True(Run.WaitFor(() => !Run.Visible("FilePicker_Canvas")), "the picker did not take the file");
    }

    public void FillForm(string nama, string deskripsi)
    {
        Host.TypeInto(Prefix + "Upload_Nama_Input", nama);
        Host.TypeInto(Prefix + "Upload_Desc_Input", deskripsi);
    }

    /// <summary>Submits and waits until the board is free again (its end message shown, the form cleared).</summary>
    public void Submit()
    {
        Host.ClickObject(Prefix + "Upload_Submit_Button");
        Assert.True(Run.WaitFor(() => !Upload.isUploading, 30), "the submission did not end: " + Errors(Run));
    }

    public MotifCollectionLoader OpenCollection()
    {
        Host.ClickObject(Prefix + "Collection_Button");
        var loader = Collection;
        Assert.True(Run.WaitFor(() => loader.IsActiveAndEnabled && !loader.IsLoading && loader.BuildCount >= 1 && loader.PendingPictures == 0, 30),
            $"the collection did not load (loading {loader.IsLoading}, builds {loader.BuildCount}, pending {loader.PendingPictures}): " + Errors(Run));
        Host.Step(2);
        return loader;
    }

    public void OpenDetail(string batikId)
    {
        Host.ClickObject("Batik_Item_" + batikId);
        Assert.True(Run.Visible(Prefix + "Detail_Content"), "the detail panel did not open");
    }

    public void WaitForFlow()
    {
        var loader = Collection;
        Assert.True(Run.WaitFor(() => !loader.IsBusy, 30), "the flow did not end: " + Errors(Run));
        Host.Step(3);
    }

    // --- what the services hold ------------------------------------------

    public List<JsonElement> Catalogue()
    {
        string text = _services.GetRequiredService<TitleDataStore>().Get(["MOTIF_LIST"])["MOTIF_LIST"];
        return JsonDocument.Parse(text).RootElement.GetProperty("items").EnumerateArray().Select(e => e.Clone()).ToList();
    }

    public JsonElement? Motif(string batikId) => Catalogue().Cast<JsonElement?>().FirstOrDefault(m => m!.Value.GetProperty("batikId").GetString() == batikId);

    public string? UserData(string key) =>
        _services.GetRequiredService<UserDataStore>().Get(PlayerId, [key], publicOnly: false, maxBytes: long.MaxValue).Data.TryGetValue(key, out var r) ? r.Value : null;

    public SheetRow? SheetRow(string batikId) => SheetRows().FirstOrDefault(r => r.BatikId == batikId);

    public IReadOnlyList<SheetRow> SheetRows() => _services.GetRequiredService<SheetRowStore>().List();

    public bool Stored(string path) => _services.GetRequiredService<ObjectStore>().Find(StoragePath.Parse(path)) != null;

    /// <summary>The paths of every stored object whose path starts with <paramref name="prefix"/>, sorted.</summary>
    public List<string> StoredPaths(string prefix) => _services.GetRequiredService<ServicesDatabase>().Read(c =>
    {
        using var query = c.CreateCommand();
        query.CommandText = "SELECT path FROM storage_objects WHERE substr(path, 1, @n) = @prefix ORDER BY path";
        query.Parameters.AddWithValue("@n", prefix.Length);
        query.Parameters.AddWithValue("@prefix", prefix);
        using var r = query.ExecuteReader();
        var paths = new List<string>();
        while (r.Read()) paths.Add(r.GetString(0));
        return paths;
    });

    /// <summary>Every message the boards showed the player in a popup, oldest first.</summary>
    public List<string> Shown() => Host.LogEntries.Select(e => e.Message).Where(m => m.StartsWith(CollectionFeedback.ShownPrefix, StringComparison.Ordinal))
        .Select(m => m[CollectionFeedback.ShownPrefix.Length..]).ToList();

    public string Screenshot(string name)
    {
        Host.Step(2);
        string path = Path.Combine(Path.GetTempPath(), "artist-" + name + ".png");
        File.WriteAllBytes(path, PictureCodec.EncodePng(Host.RenderScreen()));
        return path;
    }

    public static string Errors(LobbyRun run) =>
        string.Join(" | ", run.Host.LogEntries.Where(e => e.Level >= Batik.Engine.Logging.LogLevel.Warning).Select(e => e.Message).TakeLast(8));

    public async ValueTask DisposeAsync()
    {
        await Run.DisposeAsync();
        try { Directory.Delete(Folder, recursive: true); } catch (IOException) { }
    }
}
