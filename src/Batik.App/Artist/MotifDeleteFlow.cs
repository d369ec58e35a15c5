using System.Collections;
using Batik.App.Catalogue;
using Batik.Engine;
using Batik.Engine.Routines;

namespace Batik.App.Artist;

/// <summary>
/// Deleting a motif (after the detail panel's confirmation): the catalogue first, then the account's
/// overrides, the spreadsheet row and the board. A refused catalogue delete changes nothing else.
/// </summary>
public static class MotifDeleteFlow
{
    public const float ReloadDelaySeconds = 0.3f;
    public const string DeleteButtonText = "Hapus";

    public static IEnumerator Run(MotifCollectionLoader loader, string batikId)
    {
        var twin = loader.Twin;
        var f = loader.feedback;
        if (string.IsNullOrEmpty(batikId) || loader._currentMotif == null)
        {
            bool noId = string.IsNullOrEmpty(batikId);
            Log.Warning(noId ? "BatikId kosong, delete dibatalkan." : "Tidak ada motif yang sedang dipilih.");
            f.ShowFailedDelete();
            loader.deleteTimer.Stop(noId ? "Delete Batik Content Invalid - Empty BatikId" : "Delete Batik Content Invalid - No Selected Motif");
            yield break;
        }
        f.ShowLoading();
        string imageUrl = loader._currentMotif.imageUrl;
        ServerFunctionCall? call = null;
        yield return ServerFunctionCall.Run(loader.Backend, "DeleteMotif", new { batikId }, c => call = c);
        bool? stillListed = true;
        if (call!.RequestFailed) yield return CatalogueLookup.Holds(loader.Backend, batikId, h => stillListed = h);
        // A delete whose answer was lost may have gone through: then the rest of it is done as for an answered one.
        if (!call.Succeeded && stillListed != false)
        {
            Log.Error((call.RequestFailed ? twin.DeleteRequestErrorPrefix : twin.DeleteScriptErrorPrefix) + call.Error);
            f.HideLoading();
            yield return null;
            f.ShowFailedDelete();
            f.ShowError("Motif gagal dihapus: " + call.ShownReason(DeleteButtonText));
            loader.deleteTimer.Stop("Delete Batik Content Failed - CloudScript");
            yield break;
        }
        if (!call.Succeeded) Log.Info("[DELETE] the answer was lost, but the catalogue no longer lists " + batikId);
        bool overridesSaved = true;
        yield return ForgetOverrides(loader, batikId, ok => overridesSaved = ok);
        SheetOutcome? sheet = null;
        yield return PendingSheetWrites.Send(loader.SheetUrl, twin.DeleteSender, SpreadsheetRequest.Delete(batikId), o => sheet = o, loader.sheetTimeoutSeconds);
        if (twin.DeleteSender == SheetSender.AdminDelete) Log.Info("[ADMIN GAS DELETE] IMAGE URL MASUK = " + imageUrl);
        else Log.Info("IMAGE URL MASUK: " + imageUrl);

        loader.RemoveShown(batikId);
        loader.detailUI?.GameObject.SetActive(false);
        loader.BackToCollection();
        yield return null;
        f.HideLoading();
        yield return null;
        if (sheet!.CarriedOut && overridesSaved) f.ShowSuccessDelete();
        else f.ShowError("Motif terhapus dari katalog, tetapi " + (overridesSaved ? PendingSheetWrites.Missing(sheet, "spreadsheet belum diperbarui") : "data akun belum tersimpan") + ".");
        loader.deleteTimer.Stop("Delete Batik Content Success");
        yield return new WaitForSeconds(ReloadDelaySeconds);
        loader.Refresh();
    }

    /// <summary>
    /// Drops the motif's corrections. The administrator's board also marks it deleted for the account and
    /// saves, after re-reading the record so one that failed to load is never written over.
    /// </summary>
    private static IEnumerator ForgetOverrides(MotifCollectionLoader loader, string batikId, Action<bool> done)
    {
        loader._overrides.RemoveOverrideImage(batikId);
        loader._overrides.RemoveOverrideDesc(batikId);
        if (!loader.Twin.HidesDeletedForAccount)
        {
            done(true);
            yield break;
        }
        ArtistOverrides? fresh = null;
        yield return OverridesStore.Load(loader.Backend, r => fresh = r);
        if (fresh == null)
        {
            done(false);
            yield break;
        }
        fresh.RemoveOverrideImage(batikId);
        fresh.RemoveOverrideDesc(batikId);
        fresh.AddDeletedFlag(batikId);
        loader._overrides = fresh;
        bool saved = false;
        yield return OverridesStore.Save(loader.Backend, fresh, ok => saved = ok);
        done(saved);
    }
}
