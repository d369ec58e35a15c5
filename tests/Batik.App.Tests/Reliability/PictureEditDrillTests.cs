using Batik.App.Artist;
using Batik.App.Catalogue;
using Batik.App.Kernel;
using Batik.App.Storage;
using Batik.App.Tests.Artist;
using Batik.Engine.UI;

namespace Batik.App.Tests.Reliability;

/// <summary>
/// An artist changing a motif's picture in the detail panel while the storage, the catalogue's picture function,
/// the account's overrides or the spreadsheet fails. The panel tells what to do, its loading popup closes, the
/// board is free again, the catalogue never points to a picture that is not stored, and pressing Simpan again
/// once the service is back puts the new picture everywhere, with no unused copy left in storage.
/// </summary>
public class PictureEditDrillTests
{
    private static readonly (string Call, string? Body)[] Calls =
    [
        ("/storage", null),
        ("/gamebackend/Client/ExecuteCloudScript", "UpdateMotifImage"),
        ("/gamebackend/Client/UpdateUserData", null),
        ("/sheet", null),
    ];

    /// <summary>Every fault on every call for the artist; one fault per call for the administrator, whose board shares the flow.</summary>
    public static TheoryData<bool, string, string?, Fault> Cases()
    {
        var cases = new TheoryData<bool, string, string?, Fault>();
        foreach (var (call, body) in Calls)
            foreach (var fault in DrillCases.AllFaults)
                cases.Add(false, call, body, fault);
        for (int i = 0; i < Calls.Length; i++)
            cases.Add(true, Calls[i].Call, Calls[i].Body, DrillCases.AllFaults[i]);
        return cases;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public async Task AFailingServiceIsToldAndSimpanAgainPutsTheNewPictureEverywhere(bool administrator, string call, string? body, Fault fault)
    {
        FaultProxy? proxy = null;
        await using var j = ArtistJourney.Start("tahan-gambar@batik.id", administrator, route: FaultProxy.InFront(p => proxy = p));
        await using var _ = proxy!;
        string id = administrator ? OpenAnyMotif(j) : MotifChangeDrillTests.SubmitAndOpen(j);
        string oldPicture = PictureOf(j, id);
        BatikContext.Current.Backend.TimeoutSeconds = 1;
        SupabaseStorage.Instance.functionTimeoutSeconds = 1;
        SupabaseStorage.Instance.uploadTimeoutSeconds = 1;
        SupabaseStorage.Instance.downloadTimeoutSeconds = 1;
        j.Collection.sheetTimeoutSeconds = 1;
        proxy!.SlowDelay = TimeSpan.FromSeconds(3);
        j.PickForDetail(j.PictureFile("ganti.png", seed: 8, width: 360, height: 300));

        proxy.Prefix = call;
        proxy.BodyHolds = body;
        proxy.Fault = fault;
        j.Host.ClickObject(j.Prefix + "Detail_Save_Button");
        Assert.True(j.Run.WaitFor(() => !j.Collection.IsBusy, 40), "the save did not end");
        j.Host.Step(3);
        Assert.True(proxy.Spoiled > 0, "the fault was never hit");
        Assert.False(j.Collection.feedback.Popups!.loadingPanel!.ActiveSelf, "the loading popup stayed");
        Assert.True(j.Detail.btnSave!.Interactable, "the panel stayed busy");
        var told = j.Shown();
        if (told.Count > 0) j.Screenshot("drill-picture-" + j.Prefix + "-" + call.Trim('/').Replace('/', '-') + "-" + fault);
        foreach (string message in told)
        {
            Assert.False(message.Contains('<'), "raw markup told: " + message);
            foreach (var report in new[] { "/Client/", "get-upload-url", "JSON", "answer", "HTTP", "Upload failed", "PUT" })
                Assert.False(message.Contains(report, StringComparison.Ordinal), "a technical report told: " + message);
        }
        AssertNothingPointsToAMissingPicture(j, id);

        proxy.Fault = Fault.None;
        if (PictureOf(j, id) == oldPicture || OwnPicture(j, id) != PictureOf(j, id))
        {
            // The picture did not get everywhere: the panel is still open on the motif with the picked picture kept.
            Assert.Contains(told, m => m.EndsWith("tekan Simpan lagi.", StringComparison.Ordinal));
            Assert.True(j.Run.Visible(j.Prefix + "Detail_Content"), "the detail panel closed on a picture that was not saved");
            Assert.NotNull(j.Detail.pickedImagePath);
            string popup = j.Prefix == "Admin" ? "Error_Popup2" : "Error_Popup";
            Assert.True(j.Run.WaitFor(() => !j.Run.Visible(popup)), "the error popup stayed");
            j.Host.ClickObject(j.Prefix + "Detail_Save_Button");
            j.WaitForFlow();
        }
        AssertEverywhere(j, id, oldPicture);
    }

    private static string OpenAnyMotif(ArtistJourney j)
    {
        string id = j.OpenCollection().Tiles[0].batikId;
        j.OpenDetail(id);
        return id;
    }

    private static string PictureOf(ArtistJourney j, string id) => j.Motif(id)!.Value.GetProperty("imageUrl").GetString()!;

    private static string? OwnPicture(ArtistJourney j, string id) =>
        ArtistOverrides.FromUserDataValue(j.UserData(ArtistOverrides.UserDataKey)).GetOverrideImage(id);

    /// <summary>The catalogue and the account's overrides name only pictures the storage holds.</summary>
    private static void AssertNothingPointsToAMissingPicture(ArtistJourney j, string id)
    {
        Assert.True(j.Stored(PictureOf(j, id)), "the catalogue points to a picture that was not stored");
        if (OwnPicture(j, id) is { Length: > 0 } own)
            Assert.True(j.Stored(own), "the overrides point to a picture that was not stored");
    }

    /// <summary>The new picture in the catalogue, the overrides and the spreadsheet; one stored copy of it.</summary>
    private static void AssertEverywhere(ArtistJourney j, string id, string oldPicture)
    {
        string picture = PictureOf(j, id);
        Assert.NotEqual(oldPicture, picture);
        Assert.True(j.Stored(picture));
        Assert.Equal(picture, OwnPicture(j, id));
        Assert.Equal([picture], j.StoredPaths("motifs/" + id + "_"));
        if (j.SheetRow(id)!.ImageUrl != picture) Assert.Contains(j.Shown(), m => m.Contains("spreadsheet", StringComparison.Ordinal));
    }
}
