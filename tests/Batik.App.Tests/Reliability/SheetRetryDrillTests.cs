using Batik.App.Artist;
using Batik.App.Kernel;
using Batik.App.Tests.Artist;
using Batik.Engine.UI;

namespace Batik.App.Tests.Reliability;

/// <summary>
/// A spreadsheet that fails after the catalogue took a change (a new motif, a title, a picture, a delete): the
/// change's row write is kept in the app's data folder and carried out once the spreadsheet is back, at the next
/// opening of the collection, also after a restart of the app in between; each row gets it once.
/// </summary>
public class SheetRetryDrillTests
{
    private const string Title = "Kawung Susul";

    public static TheoryData<string, Fault, bool> Cases()
    {
        var cases = new TheoryData<string, Fault, bool>();
        foreach (var change in new[] { "add", "edit", "picture", "delete" })
        {
            foreach (var fault in DrillCases.AllFaults) cases.Add(change, fault, false);
            cases.Add(change, Fault.Stopped, true);
        }
        // Both writes of a new motif edited while the spreadsheet is away wait, and go in their order.
        cases.Add("add+edit", Fault.Stopped, false);
        cases.Add("add+edit", Fault.Stopped, true);
        return cases;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public async Task TheRowWriteIsCarriedOutOnceTheSpreadsheetIsBack(string change, Fault fault, bool restart)
    {
        FaultProxy? proxy = null;
        await using var j = ArtistJourney.Start("tahan-sheet@batik.id", administrator: false, route: FaultProxy.InFront(p => proxy = p));
        await using var _ = proxy!;
        string? id = change.StartsWith("add", StringComparison.Ordinal) ? null : MotifChangeDrillTests.SubmitAndOpen(j);
        proxy!.SlowDelay = TimeSpan.FromSeconds(3);
        j.Upload.sheetTimeoutSeconds = 1;
        j.Collection.sheetTimeoutSeconds = 1;
        var before = j.SheetRow(id ?? "");

        proxy.Prefix = "/sheet";
        proxy.Fault = fault;
        id = Change(j, change, id);
        Assert.True(proxy.Spoiled > 0, "the fault was never hit");
        Assert.True(Agrees(j, change, id) || File.Exists(PendingFile(j)), "a failed row write was not kept");
        if (!Agrees(j, change, id))
        {
            Assert.Contains(j.Shown(), m => m.Contains(PendingSheetWrites.LaterNote, StringComparison.Ordinal));
            if (!restart) j.Screenshot("sheet-later-" + change + "-" + fault);
        }

        proxy.Fault = Fault.None;
        if (restart)
        {
            j.Run.Restart();
            Assert.True(j.Run.WaitForCanvas("Artist_MainMenu"), "the remembered artist did not come back: " + ArtistJourney.Errors(j.Run));
        }
        else
        {
            Assert.True(j.Run.WaitFor(() => !j.Run.Visible("Error_Popup")), "the error popup stayed");
            BackToMenu(j);
        }
        j.OpenCollection();
        Assert.True(j.Run.WaitFor(() => !File.Exists(PendingFile(j))), "the kept row write was not sent: " + ArtistJourney.Errors(j.Run));
        Assert.True(Agrees(j, change, id), "the spreadsheet does not agree with the catalogue");
        if (change.StartsWith("add", StringComparison.Ordinal)) Assert.Single(j.SheetRows(), r => r.BatikId == id);
        if (before is not null && change != "delete") Assert.Equal(before.RowNo, j.SheetRow(id)!.RowNo);
    }

    private static string PendingFile(ArtistJourney j) => Path.Combine(j.Run.DataDir, "persistent", PendingSheetWrites.FileName);

    /// <summary>Makes the change through the screens and waits until it ended; gives the motif's id.</summary>
    private static string Change(ArtistJourney j, string change, string? id)
    {
        switch (change)
        {
            case "add":
                return Add(j);
            case "add+edit":
                id = Add(j);
                Assert.True(j.Run.WaitFor(() => !j.Run.Visible("Error_Popup")), "the error popup stayed");
                j.Host.ClickObject("Artist_UploadBoard_Back_Button");
                j.OpenCollection();
                j.OpenDetail(id);
                return Change(j, "edit", id);
            case "picture":
                j.PickForDetail(j.PictureFile("susul-ganti.png", seed: 10, width: 360, height: 300));
                j.Host.ClickObject("ArtistDetail_Save_Button");
                break;
            default:
                MotifChangeDrillTests.Change(j, change);
                break;
        }
        j.WaitForFlow();
        return id!;
    }

    private static string Add(ArtistJourney j)
    {
        j.Host.ClickObject("ArtistUpload_Button");
        j.PickForUpload(j.PictureFile("susul.png", seed: 9, width: 480, height: 360));
        j.FillForm(Title, "Motif uji spreadsheet menyusul");
        j.Submit();
        return j.Catalogue().Single(m => m.GetProperty("nama").GetString() == Title).GetProperty("batikId").GetString()!;
    }

    private static void BackToMenu(ArtistJourney j)
    {
        if (j.Run.Visible("Artist_UploadBoard")) j.Host.ClickObject("Artist_UploadBoard_Back_Button");
        if (j.Run.Visible("ArtistDetail_Content")) j.Host.ClickObject("Artist_BatikExpBoard_Back_Button");
        if (j.Run.Visible("Artist_CollectionBoard")) j.Host.ClickObject("Artist_CollectionBoard_Back_Button");
        j.Host.Step(2);
    }

    /// <summary>The motif's spreadsheet row says what the catalogue says.</summary>
    private static bool Agrees(ArtistJourney j, string change, string id)
    {
        var row = j.SheetRow(id);
        if (change == "delete") return row is null;
        var motif = j.Motif(id)!.Value;
        return row is not null && row.Nama == motif.GetProperty("nama").GetString() && row.ImageUrl == motif.GetProperty("imageUrl").GetString();
    }
}
