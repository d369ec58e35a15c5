using Batik.App.Artist;
using Batik.App.Kernel;
using Batik.App.Storage;
using Batik.App.Tests.Artist;
using Batik.Engine.UI;

namespace Batik.App.Tests.Reliability;

/// <summary>
/// An artist's motif submission while one of its services fails: the picture upload (storage), the catalogue's
/// server function, the account's copy (user data) or the spreadsheet. The board tells what happened, its loading
/// popup closes, the board is free again, and the next submission once the service is back is complete, with no
/// motif in the catalogue twice.
/// </summary>
public class UploadDrillTests
{
    public static TheoryData<string, Fault> Cases()
    {
        var cases = new TheoryData<string, Fault>();
        foreach (var call in new[] { "/storage", "/gamebackend/Client/ExecuteCloudScript", "/gamebackend/Client/UpdateUserData", "/sheet" })
            foreach (var fault in DrillCases.AllFaults)
                cases.Add(call, fault);
        return cases;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public async Task AFailingServiceIsToldAndTheNextSubmissionIsCompleteOnceItIsBack(string call, Fault fault)
    {
        FaultProxy? proxy = null;
        await using var j = ArtistJourney.Start("tahan-unggah@batik.id", administrator: false, route: FaultProxy.InFront(p => proxy = p));
        await using var _ = proxy!;
        BatikContext.Current.Backend.TimeoutSeconds = 1;
        SupabaseStorage.Instance.functionTimeoutSeconds = 1;
        SupabaseStorage.Instance.uploadTimeoutSeconds = 1;
        j.Upload.sheetTimeoutSeconds = 1;
        proxy!.SlowDelay = TimeSpan.FromSeconds(3);
        j.Host.ClickObject("ArtistUpload_Button");
        j.PickForUpload(j.PictureFile("tahan.png", seed: 3, width: 480, height: 360));
        j.FillForm("Kawung Tahan", "Motif uji saat layanan gagal");

        proxy.Prefix = call;
        proxy.Fault = fault;
        j.Host.ClickObject("ArtistUpload_Submit_Button");
        Assert.True(j.Run.WaitFor(() => j.Shown().Count > 0 || !j.Upload.isUploading, 30), "the submission did not end");
        j.Host.Step(2);
        if (j.Shown().Count > 0) j.Screenshot("drill-" + call.Trim('/').Replace('/', '-') + "-" + fault);
        Assert.True(j.Run.WaitFor(() => !j.Upload.isUploading, 30), "the board stayed busy");
        Assert.True(proxy.Spoiled > 0, "the fault was never hit");
        Assert.False(j.Upload.popupSuccessPanel!.loadingPanel!.ActiveSelf, "the loading popup stayed");
        Assert.True(j.Upload.submitButton!.Interactable);
        var told = j.Shown();
        if (told.Count == 0)
        {
            // Nothing to tell is right only when the answer, spoilt as it was, still said it was done, and it was.
            AssertComplete(j, "Kawung Tahan");
        }
        else
        {
            string message = Assert.Single(told);
            Assert.False(message.Contains('<'), "raw markup told: " + message);
            foreach (var report in new[] { "/Client/", "get-upload-url", "JSON", "answer" })
                Assert.False(message.Contains(report, StringComparison.Ordinal), "a technical report told: " + message);
            // The message goes by itself, uncovering the board.
            Assert.True(j.Run.WaitFor(() => !j.Run.Visible("Error_Popup")), "the error popup stayed");
        }

        proxy.Fault = Fault.None;
        // A failure before the catalogue took the motif leaves the form filled for sending again; after it, the form is cleared.
        if (string.IsNullOrEmpty(j.Upload.inputNama!.Text))
        {
            j.PickForUpload(j.PictureFile("tahan-2.png", seed: 4, width: 480, height: 360));
            j.FillForm("Kawung Tahan Dua", "Motif uji setelah layanan kembali");
        }
        string nama = j.Upload.inputNama!.Text;
        j.Submit();
        Assert.Equal(told, j.Shown()); // nothing more told: the second one went through whole
        AssertComplete(j, nama);
    }

    /// <summary>
    /// A send the catalogue refused, or one whose add got no answer, followed by a send of a mended form: the
    /// picture stored for the first is not left unused in storage.
    /// </summary>
    [Theory]
    [InlineData("refused")]
    [InlineData("unanswered")]
    public async Task ASendOfAMendedFormAfterAFailedAddLeavesNoUnusedPicture(string how)
    {
        FaultProxy? proxy = null;
        await using var j = ArtistJourney.Start("tahan-sisa@batik.id", administrator: false, route: FaultProxy.InFront(p => proxy = p));
        await using var _ = proxy!;
        BatikContext.Current.Backend.TimeoutSeconds = 1;
        j.Host.ClickObject("ArtistUpload_Button");
        j.PickForUpload(j.PictureFile("sisa.png", seed: 6, width: 480, height: 360));
        // The catalogue takes names of at most 100 characters.
        j.FillForm(how == "refused" ? new string('K', 101) : "Kawung Sisa", "Motif uji gambar sisa");
        proxy!.Prefix = "/gamebackend/Client/ExecuteCloudScript";
        proxy.Fault = how == "refused" ? Fault.None : Fault.Stopped;
        j.Submit();
        Assert.Single(j.Shown());
        Assert.Single(j.StoredPaths("motifs/").Except(Pictures(j)));

        proxy.Fault = Fault.None;
        Assert.True(j.Run.WaitFor(() => !j.Run.Visible("Error_Popup")), "the error popup stayed");
        j.FillForm("Kawung Sisa Baru", "Motif uji setelah diperbaiki");
        j.Submit();
        AssertComplete(j, "Kawung Sisa Baru");
    }

    private static IEnumerable<string> Pictures(ArtistJourney j) => j.Catalogue().Select(m => m.GetProperty("imageUrl").GetString()!);

    /// <summary>
    /// The motif is in the catalogue once, with its picture, the account's copy and its spreadsheet row; storage
    /// holds no motif picture the catalogue does not name.
    /// </summary>
    private static void AssertComplete(ArtistJourney j, string nama)
    {
        var motif = Assert.Single(j.Catalogue(), m => m.GetProperty("nama").GetString() == nama);
        string id = motif.GetProperty("batikId").GetString()!;
        Assert.True(j.Stored("motifs/" + id + ".jpg"), "no picture");
        Assert.NotNull(j.UserData(SaveBatikToPlayFab.KeyPrefix + id));
        Assert.NotNull(j.SheetRow(id));
        Assert.Empty(j.StoredPaths("motifs/").Except(Pictures(j)));
    }
}
