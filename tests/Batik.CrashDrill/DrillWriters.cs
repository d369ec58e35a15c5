using System.Globalization;
using System.Net.Http.Json;
using Batik.App.Customization.Export;
using Batik.App.Gallery;
using Batik.App.Scoring;
using Batik.Engine.Settings;

namespace Batik.CrashDrill;

/// <summary>The writers under drill, each in an endless loop that reports every completed write.</summary>
public static class DrillWriters
{
    public static readonly string[] Names = ["settings", "album", "capture", "export", "services", "motifs", "designs", "sheet"];
    /// <summary>The writers that go through the services, and so through their database.</summary>
    public static readonly string[] ServicesNames = ["services", "motifs", "designs", "sheet"];

    /// <summary>
    /// Writers that number on from what they find stored after a restart (their "ack N" counts over all rounds);
    /// the others count from one in every round.
    /// </summary>
    public static bool NumbersOn(string writer) => writer is "settings" or "motifs" or "designs" or "sheet";

    /// <summary>A filler that makes each settings file large enough for a kill to land inside its write.</summary>
    public static string Filler(int n) => string.Concat(Enumerable.Repeat(n.ToString(CultureInfo.InvariantCulture) + ";", 20000));

    public static async Task RunAsync(string writer, DrillPlace place, Action<int> ack)
    {
        string folder = place.Folder;
        Directory.CreateDirectory(folder);
        switch (writer)
        {
            case "settings": Settings(folder, ack); break;
            case "album": Album(folder, ack); break;
            case "export": Export(folder, ack); break;
            case "capture": Capture(folder, ack); break;
            case "services": await ServicesAsync(place, ack); break;
            case "motifs": await MotifDrill.Drill.RunAsync(place, ack); break;
            case "designs": await DesignDrill.RunAsync(place, ack); break;
            case "sheet": await SheetDrill.Drill.RunAsync(place, ack); break;
        }
    }

    private static void Settings(string folder, Action<int> ack)
    {
        StoredSettings.Load(Path.Combine(folder, "settings.json"));
        for (int n = StoredSettings.GetInt("Drill") + 1; ; n++)
        {
            StoredSettings.SetInt("Drill", n);
            StoredSettings.SetString("DrillFiller", Filler(n));
            StoredSettings.Save();
            ack(n);
        }
    }

    private static void Album(string folder, Action<int> ack)
    {
        var album = new GalleryAlbum(Path.Combine(folder, "album"));
        for (int n = 1; ; n++)
        {
            var result = album.SavePng(DrillPictures.Picture(n), "drill.png");
            if (!result.Success) throw new IOException(result.Error);
            ack(n);
        }
    }

    /// <summary>The canvas's download as the app makes it: the composition rendered off-screen at the export size, then saved into the album.</summary>
    private static void Export(string folder, Action<int> ack)
    {
        var album = new GalleryAlbum(Path.Combine(folder, "export"));
        var settings = new ExportSettings();
        for (int n = 1; ; n++)
        {
            var picture = DrillPictures.Export(n, settings);
            var result = album.SavePng(picture, AlbumFileNames.For(AlbumFileNames.CustomizationPrefix, DateTime.Now));
            if (!result.Success) throw new IOException(result.Error);
            ack(n);
        }
    }

    private static void Capture(string folder, Action<int> ack)
    {
        var at = new DateTime(2026, 1, 1, 9, 0, 0, DateTimeKind.Local);
        for (int n = 1; ; n++)
        {
            CaptureFiles.SaveUnique(Path.Combine(folder, "captures"), "drill_", at, DrillPictures.Png(n));
            ack(n);
        }
    }

    /// <summary>The real services on the folder, written through their API; a write counts once its answer is in.</summary>
    private static async Task ServicesAsync(DrillPlace place, Action<int> ack)
    {
        await using var running = await DrillServices.StartAsync(place);
        using var http = new HttpClient();
        string ticket = await DrillAccount.SignInAsync(http, running.Manifest);
        for (int n = 1; ; n++)
        {
            await DrillAccount.WriteAsync(http, running.Manifest, ticket, n);
            ack(n);
        }
    }
}
