using Batik.App.Kernel;
using Batik.App.Storage;
using Batik.App.Tests.Artist;
using Batik.Engine.UI;

namespace Batik.App.Tests.Reliability;

/// <summary>
/// An artist editing or deleting their own motif from the detail panel while the catalogue's server function or
/// the spreadsheet fails. The panel tells what happened, its loading popup closes, the board is free again, and
/// the same change once the service is back leaves the catalogue and the spreadsheet in agreement.
/// </summary>
public class MotifChangeDrillTests
{
    public static TheoryData<string, string, Fault> Cases()
    {
        var cases = new TheoryData<string, string, Fault>();
        foreach (var change in new[] { "edit", "delete" })
            foreach (var call in new[] { "/gamebackend/Client/ExecuteCloudScript", "/sheet" })
                foreach (var fault in DrillCases.AllFaults)
                    cases.Add(change, call, fault);
        return cases;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public async Task AFailingServiceIsToldAndTheSameChangeGoesThroughOnceItIsBack(string change, string call, Fault fault)
    {
        FaultProxy? proxy = null;
        await using var j = ArtistJourney.Start("tahan-ubah@batik.id", administrator: false, route: FaultProxy.InFront(p => proxy = p));
        await using var _ = proxy!;
        string id = SubmitAndOpen(j);
        BatikContext.Current.Backend.TimeoutSeconds = 1;
        SupabaseStorage.Instance.functionTimeoutSeconds = 1;
        proxy!.SlowDelay = TimeSpan.FromSeconds(3);
        var board = j.Collection;

        proxy.Prefix = call;
        proxy.Fault = fault;
        Change(j, change);
        Assert.True(j.Run.WaitFor(() => !board.IsBusy, 40), "the change did not end");
        j.Host.Step(3);
        Assert.True(proxy.Spoiled > 0, "the fault was never hit");
        Assert.False(board.feedback.Popups!.loadingPanel!.ActiveSelf, "the loading popup stayed");
        var told = j.Shown();
        if (told.Count > 0) j.Screenshot("drill-" + change + "-" + call.Trim('/').Replace('/', '-') + "-" + fault);
        foreach (string message in told)
        {
            Assert.False(message.Contains('<'), "raw markup told: " + message);
            foreach (var report in new[] { "/Client/", "JSON", "answer", "HTTP" })
                Assert.False(message.Contains(report, StringComparison.Ordinal), "a technical report told: " + message);
        }

        proxy.Fault = Fault.None;
        if (j.Motif(id) is not null && !Applied(j, change, id))
        {
            // The change did not reach the catalogue: the panel is still open on the motif for the same change.
            Assert.NotEmpty(told);
            Assert.True(j.Run.Visible("ArtistDetail_Content"), "the detail panel closed on a change that did not happen");
            // The message goes by itself, uncovering the panel.
            Assert.True(j.Run.WaitFor(() => !j.Run.Visible("Error_Popup")), "the error popup stayed");
            Change(j, change);
            j.WaitForFlow();
        }
        AssertApplied(j, change, id);
    }

    private const string NewTitle = "Kawung Tahan Baru", NewDesc = "Deskripsi setelah gangguan";

    /// <summary>Submits a motif of the artist's own through the upload board and opens it in the detail panel.</summary>
    internal static string SubmitAndOpen(ArtistJourney j)
    {
        j.Host.ClickObject("ArtistUpload_Button");
        j.PickForUpload(j.PictureFile("ubah.png", seed: 5, width: 480, height: 360));
        j.FillForm("Kawung Tahan", "Motif uji perubahan");
        j.Submit();
        string id = Assert.Single(j.Catalogue(), m => m.GetProperty("nama").GetString() == "Kawung Tahan").GetProperty("batikId").GetString()!;
        j.Host.ClickObject("Artist_UploadBoard_Back_Button");
        j.OpenCollection();
        j.OpenDetail(id);
        return id;
    }

    internal static void Change(ArtistJourney j, string change)
    {
        if (change == "edit")
        {
            j.Host.TypeInto("ArtistDetail_Title_Input", NewTitle);
            j.Host.TypeInto("ArtistDetail_Desc_Input", NewDesc);
            j.Host.ClickObject("ArtistDetail_Save_Button");
            return;
        }
        j.Host.ClickObject("ArtistDetail_Delete_Button");
        Assert.True(j.Run.Visible("ArtistDetail_DeleteConfirm"), "deleting asks first");
        j.Host.ClickObject("ArtistDetail_DeleteConfirm_Button");
    }

    private static bool Applied(ArtistJourney j, string change, string id) =>
        change == "edit" ? j.Motif(id)?.GetProperty("nama").GetString() == NewTitle && j.Motif(id)?.GetProperty("deskripsi").GetString() == NewDesc
            : j.Motif(id) is null;

    /// <summary>The catalogue holds the change; the spreadsheet agrees with it once the change was sent whole.</summary>
    private static void AssertApplied(ArtistJourney j, string change, string id)
    {
        Assert.True(Applied(j, change, id), "the change is not in the catalogue");
        var row = j.SheetRow(id);
        if (change == "edit") Assert.Equal(NewTitle, j.Motif(id)!.Value.GetProperty("nama").GetString());
        // A spreadsheet that failed after the catalogue changed is told ("… spreadsheet belum diperbarui"), not hidden.
        bool sheetAgrees = change == "edit" ? row?.Nama == NewTitle : row is null;
        if (!sheetAgrees) Assert.Contains(j.Shown(), m => m.Contains("spreadsheet", StringComparison.Ordinal));
    }
}
