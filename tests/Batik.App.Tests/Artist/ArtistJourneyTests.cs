/*
 * Drives the upload, collection and detail boards and then checks what the services hold, so a
 * board's claim of success is not enough to pass. Each test starts its own ArtistJourney, which
 * signs an account in, clicks and types through the boards, and reads back the catalogue, user
 * data, spreadsheet rows and stored objects. The journey's helpers wait for a pick, a submission
 * or a load to end, so the checks after them see a finished state. Failures are judged by the
 * popup messages that Shown collects from the log.
 */
using Batik.App.Artist;
using Batik.App.Catalogue;
using Batik.Engine.Core;
using Batik.Engine.Platform;
using Batik.Engine.UI;

namespace Batik.App.Tests.Artist;

/// <summary>Artists and administrators submit, edit and delete motifs against the real local services.</summary>
public class ArtistJourneyTests
{
    [Fact]
    public async Task AnArtistSubmitsEditsAndDeletesAMotifInEveryStore()
    {
        await using var j = ArtistJourney.Start("empu@batik.id", administrator: false);
        j.Host.ClickObject("ArtistUpload_Button");
        // A wide picture is chosen on purpose: its shape must survive in the preview, yet the
        // stored file checked further down is square.
        j.PickForUpload(j.PictureFile("kawung-baru.png", seed: 1, width: 640, height: 360));
        j.FillForm("Kawung Uji", "Empat bulatan yang disusun rapi");
        // The preview keeps the picture's shape.
        var preview = ((RectTransform)GameObject.Find("ArtistUpload_Preview_RawImage")!.Transform).ScreenRect;
        // 640 / 360 is about 1.778, so a ratio from about 1.748 to 1.808 passes, which leaves room
        // for rounding in the layout.
        Assert.InRange(preview.Width / preview.Height, 640f / 360 - 0.03f, 640f / 360 + 0.03f);
        j.Screenshot("1-submission-form");
        j.Submit();

        // Storage, catalogue (owned by the artist), the account's copy and the spreadsheet row.
        var motif = Assert.Single(j.Catalogue(), m => m.GetProperty("nama").GetString() == "Kawung Uji");
        // The id is not known before the submission, so the motif is found by its name once, and
        // the other stores are then looked up by this id.
        string id = motif.GetProperty("batikId").GetString()!;
        Assert.Equal(j.PlayerId, motif.GetProperty("artistId").GetString());
        Assert.Equal("motifs/" + id + ".jpg", motif.GetProperty("imageUrl").GetString());
        Assert.True(j.Stored("motifs/" + id + ".jpg"));
        Assert.Contains("\"nama\":\"Kawung Uji\"", j.UserData(SaveBatikToPlayFab.KeyPrefix + id));
        Assert.Equal(("Kawung Uji", "motifs/" + id + ".jpg"), (j.SheetRow(id)!.Nama, j.SheetRow(id)!.ImageUrl));
        // The boards report trouble in popups, so an empty list means that no step of the
        // submission complained.
        Assert.Empty(j.Shown());
        var stored = PictureCodecProbe.Size(j, "motifs/" + id + ".jpg");
        // The picked file was 640 by 360; what reaches storage is 512 by 512.
        Assert.Equal((512, 512), stored);

        j.Host.ClickObject("Artist_UploadBoard_Back_Button");
        // OpenCollection returns only when the list is built and no pictures are pending, which is
        // why the tile's picture can be checked without another wait.
        var collection = j.OpenCollection();
        var tile = Assert.Single(collection.Tiles);
        Assert.Equal(id, tile.batikId);
        Assert.NotNull(tile.Picture);
        j.Screenshot("2-collection");

        j.OpenDetail(id);
        j.Screenshot("3-detail");
        j.Host.TypeInto("ArtistDetail_Title_Input", "Kawung Picis");
        j.Host.TypeInto("ArtistDetail_Desc_Input", "Bulatan kecil seperti uang picis");
        // Returns once the panel holds the picked path; saving earlier could leave the new picture
        // out of the edit.
        j.PickForDetail(j.PictureFile("kawung-ganti.png", seed: 2));
        j.Screenshot("4-edit-form");
        j.Host.ClickObject("ArtistDetail_Save_Button");
        j.WaitForFlow();

        // Read again because Catalogue returns cloned elements: the earlier one is a snapshot and
        // would still show the old title.
        motif = j.Motif(id)!.Value;
        Assert.Equal(("Kawung Picis", "Bulatan kecil seperti uang picis"), (motif.GetProperty("nama").GetString(), motif.GetProperty("deskripsi").GetString()));
        string newPicture = motif.GetProperty("imageUrl").GetString()!;
        // The edited picture gets a path of its own, the id followed by digits, instead of
        // replacing the first .jpg. The catalogue, the artist's override and the spreadsheet row
        // must all name this new path.
        Assert.Matches("^motifs/" + id + "_[0-9]+\\.png$", newPicture);
        Assert.True(j.Stored(newPicture));
        Assert.Equal(newPicture, ArtistOverrides.FromUserDataValue(j.UserData(ArtistOverrides.UserDataKey)).GetOverrideImage(id));
        Assert.Equal(("Kawung Picis", newPicture), (j.SheetRow(id)!.Nama, j.SheetRow(id)!.ImageUrl));
        // The working copies of picked files must be gone from the data folder once the save has
        // ended.
        Assert.Empty(Directory.GetFiles(Application.PersistentDataPath, "picked_*"));
        Assert.Empty(j.Shown());
        // Saved: leaving the panel now asks nothing.
        Assert.False(j.Detail.HasUnsavedChanges);

        j.Host.ClickObject("ArtistDetail_Delete_Button");
        Assert.True(j.Run.Visible("ArtistDetail_DeleteConfirm"), "deleting asks first");
        j.Screenshot("5-delete-confirm");
        j.Host.ClickObject("ArtistDetail_DeleteConfirm_Button");
        j.WaitForFlow();
        Assert.Null(j.Motif(id));
        Assert.Null(j.SheetRow(id));
        Assert.True(j.Run.Visible("Artist_CollectionBoard"));
        // The loader is the same object as at the first opening, so its build count runs on.
        // Waiting for a third build keeps the next check from reading a list made before the
        // deletion.
        Assert.True(j.Run.WaitFor(() => !collection.IsLoading && collection.BuildCount >= 3));
        Assert.DoesNotContain(collection.Tiles, t => t.batikId == id);
    }

    [Fact]
    public async Task AnArtistCannotChangeAnotherArtistsMotifAndIsToldWhy()
    {
        await using var j = ArtistJourney.Start("empu@batik.id", administrator: false);
        var collection = j.OpenCollection();
        // A new artist owns no motifs, so the list is empty although the catalogue is not; the
        // next line relies on the catalogue having at least one item.
        Assert.Empty(collection.Tiles);
        var sample = j.Catalogue()[0];
        string id = sample.GetProperty("batikId").GetString()!, before = sample.GetProperty("nama").GetString()!;

        // Two loads asked for at once build one list: the first load's replies belong to an old generation.
        int builds = collection.BuildCount;
        collection.Refresh();
        collection.Refresh();
        Assert.True(j.Run.WaitFor(() => !collection.IsLoading));
        // Gives a late reply of the first load time to arrive; without these steps a second build
        // could come after the count is checked.
        j.Host.Step(30);
        Assert.Equal(builds + 1, collection.BuildCount);

        // The board never lists it; a forged selection still meets the catalogue's owner check.
        collection._currentMotif = new MotifItem { batikId = id, nama = before };
        collection.OnSaveAll(id, "Diubah orang lain", "x", null);
        // A second save while one runs does not start.
        collection.OnSaveAll(id, "Lagi", "y", null);
        j.WaitForFlow();
        // Counts over the whole run: two calls to OnSaveAll must leave a single start line.
        Assert.Equal(1, j.Host.LogCount("[PROCESS TIME] Edit Batik Content started"));
        collection.OnDeleteMotif(id);
        j.WaitForFlow();

        Assert.Equal(before, j.Motif(id)!.Value.GetProperty("nama").GetString());
        var shown = j.Shown();
        // One message for the save and one for the deletion, oldest first. The save also carried a
        // new description, but only the title's refusal is shown, and the ignored second save adds
        // nothing.
        Assert.Equal(2, shown.Count);
        Assert.StartsWith("Judul gagal disimpan: ", shown[0]);
        Assert.StartsWith("Motif gagal dihapus: ", shown[1]);
    }

    [Fact]
    public async Task AnAdministratorSeesEveryMotifAndEditsAnyOfThem()
    {
        await using var j = ArtistJourney.Start("admin@batik.id", administrator: true);
        var collection = j.OpenCollection();
        // Compares the two sequences element by element, so the tiles must also stand in the
        // catalogue's order.
        Assert.Equal(j.Catalogue().Select(m => m.GetProperty("batikId").GetString()), collection.Tiles.Select(t => t.batikId));
        Assert.All(collection.Tiles, t => Assert.NotNull(t.Picture));
        j.Screenshot("6-admin-collection");
        string id = collection.Tiles[1].batikId;

        // A motif whose picture is not loaded yet shows the placeholder, never the motif opened before.
        var first = collection.Tiles[0];
        j.OpenDetail(first.batikId);
        var firstPicture = j.Detail.imgBatik!.Sprite;
        Assert.NotNull(firstPicture);
        j.Host.ClickObject("Admin_BatikExpBoard_Back_Button");
        // Waits for pictures still on their way, since one arriving after the cache is cleared
        // could fill it again and spoil the case.
        Assert.True(j.Run.WaitFor(() => !collection.IsLoading && collection.PendingPictures == 0));
        collection.spriteCache.Clear();
        j.OpenDetail(id);
        // Read straight after opening, with no wait. A null sprite passes here, and the wait below
        // then expects the motif's own picture to arrive.
        Assert.NotSame(firstPicture, j.Detail.imgBatik!.Sprite);
        Assert.True(j.Run.WaitFor(() => j.Detail.imgBatik!.Sprite != null), "the detail panel did not load its picture");

        j.Host.TypeInto("AdminDetail_Title_Input", "Judul Baru Admin");
        j.Host.ClickObject("AdminDetail_Save_Button");
        j.WaitForFlow();
        Assert.Equal("Judul Baru Admin", j.Motif(id)!.Value.GetProperty("nama").GetString());
        Assert.Equal("Judul Baru Admin", j.SheetRow(id)!.Nama);
        Assert.Empty(j.Shown());
    }

    [Fact]
    public async Task AFailedPictureUploadStopsTheSubmissionBeforeTheCatalogue()
    {
        await using var j = ArtistJourney.Start("empu@batik.id", administrator: false);
        j.Host.ClickObject("ArtistUpload_Button");
        j.PickForUpload(j.PictureFile("putus.png", seed: 4, width: 640, height: 480));
        j.FillForm("Tanpa Jaringan", "Penyimpanan tidak terjangkau");
        // Nothing listens there: the storage function cannot be reached.
        Batik.App.Catalogue.CatalogueStorage.EnsureInScene(Batik.App.Kernel.BatikContext.Current).supabaseUrl = "http://127.0.0.1:9/storage";
        j.Submit();

        Assert.DoesNotContain(j.Catalogue(), m => m.GetProperty("nama").GetString() == "Tanpa Jaringan");
        Assert.StartsWith("Gambar gagal diunggah: ", Assert.Single(j.Shown()));
        // The typed name must still be in the form after the failure, so the artist can try again.
        Assert.Equal("Tanpa Jaringan", j.Upload.inputNama!.Text);
    }

    [Fact]
    public async Task ARefusedSubmissionStopsWithAMessageAndNoTileCopyOrRow()
    {
        await using var j = ArtistJourney.Start("empu@batik.id", administrator: false);
        j.Host.ClickObject("ArtistUpload_Button");
        j.PickForUpload(j.PictureFile("panjang.png", seed: 3));
        // Longer than the catalogue accepts: the server function answers with a script error.
        j.FillForm(new string('K', 120), "Nama terlalu panjang");
        j.Submit();

        // Looks for the start of the name only, so an entry stored with a shortened name would be
        // caught too.
        Assert.DoesNotContain(j.Catalogue(), m => m.GetProperty("nama").GetString()!.StartsWith("KKK", StringComparison.Ordinal));
        Assert.StartsWith("Motif gagal ditambahkan ke katalog: ", Assert.Single(j.Shown()));
        // A refused motif has no id to look up, so the absence of these log lines shows that the
        // account copy and the spreadsheet write were not reached.
        Assert.DoesNotContain(j.Host.LogEntries, e => e.Message.StartsWith("✅ Batik saved to UserData", StringComparison.Ordinal));
        Assert.DoesNotContain(j.Host.LogEntries, e => e.Message.StartsWith("SEND ADD TO GAS", StringComparison.Ordinal));
        // The form stays filled for another try.
        Assert.Equal("Nama terlalu panjang", j.Upload.inputDeskripsi!.Text);
        Assert.NotNull(j.Upload.selectedTexture);
    }

    [Fact]
    public async Task AWeakPictureIsWarnedAboutAndARefusingSpreadsheetMakesThePartialSuccessVisible()
    {
        await using var j = ArtistJourney.Start("empu@batik.id", administrator: false);
        j.Host.ClickObject("ArtistUpload_Button");
        string flat = Path.Combine(j.Folder, "polos.png");
        // A single flat colour has no detail to recognise in a cloth. PictureFile cannot be used
        // here, as it paints hundreds of small rectangles.
        File.WriteAllBytes(flat, Batik.Engine.Imaging.PictureCodec.EncodePng(Batik.Engine.Imaging.Picture.Filled(300, 300, new Batik.Engine.Imaging.Color32(200, 190, 170, 255))));
        j.PickForUpload(flat);
        Assert.StartsWith("Peringatan: gambar ini sulit dikenali di kain", j.Host.TextOf("ArtistUpload_Note"));
        j.FillForm("Polos", "Kain tanpa motif");
        // A sheet address whose deployment token is wrong: the web app refuses every request.
        j.Upload.sheetUrl = j.Run.Services.Running.Manifest["sheet"].Replace("/exec", "x/exec");

        // The first submission of a weak picture only asks for confirmation in the note and leaves
        // the catalogue alone; the second one goes through.
        j.Submit();
        Assert.DoesNotContain(j.Catalogue(), m => m.GetProperty("nama").GetString() == "Polos");
        Assert.Contains("Tekan Kirim sekali lagi", j.Host.TextOf("ArtistUpload_Note"));

        j.Submit();
        var motif = Assert.Single(j.Catalogue(), m => m.GetProperty("nama").GetString() == "Polos");
        string id = motif.GetProperty("batikId").GetString()!;
        Assert.NotNull(j.UserData(SaveBatikToPlayFab.KeyPrefix + id));
        Assert.Null(j.SheetRow(id));
        // An address that answers "not found" may be mended in the settings: the row write is kept for then.
        Assert.Equal(["Motif masuk katalog, tetapi spreadsheet belum diperbarui" + PendingSheetWrites.LaterNote + "."], j.Shown());
    }
}
