/*
 * Carries an edited motif from the detail panel to storage, catalogue, account overrides,
 * spreadsheet and screen, as one routine started through Run. Each step is a nested routine that
 * hands its result to a callback writing a local variable, which is read once the yield returns.
 * Picture problems are collected and the save goes on, while a refused title or description ends
 * it. The steps share the loader's state: PictureStep puts the new path into the current motif,
 * and Run later reads it from there for the spreadsheet row, so the picture must come before the
 * text.
 */
using System.Collections;
using System.Globalization;
using Batik.App.Catalogue;
using Batik.Engine;
using Batik.Engine.Platform;
using Batik.Engine.Routines;
using Batik.Engine.Web;

namespace Batik.App.Artist;

/// <summary>
/// Saving a motif from the detail panel: an optional new picture (storage, catalogue, overrides,
/// spreadsheet), then the title and the description in the catalogue, then the spreadsheet row. A step
/// that fails is shown with its reason; a save that went through with a step missing ends in a message that
/// says what is missing, never in the plain success toast.
/// </summary>
public static class MotifSaveFlow
{
    public const int PictureFetchTimeoutSeconds = 15;
    public const string SaveButtonText = "Simpan";
    /// <summary>Ends the message of a save whose picture did not get through for want of an answer.</summary>
    public const string SendAgainHint = " Cek koneksi, lalu tekan Simpan lagi.";

    /// <summary>
    /// Needs a motif id and a selected motif; a null or empty pickedImagePath means the picture
    /// stays as it is and PictureStep is skipped.
    /// </summary>
    public static IEnumerator Run(MotifCollectionLoader loader, string batikId, string newTitle, string newDesc, string? pickedImagePath)
    {
        var twin = loader.Twin;
        var f = loader.feedback;
        if (string.IsNullOrEmpty(batikId))
        {
            Log.Warning("BatikId kosong, edit dibatalkan.");
            f.ShowFailedSave();
            loader.editTimer.Stop("Edit Batik Content Invalid - Empty BatikId");
            yield break;
        }
        if (loader._currentMotif == null)
        {
            Log.Warning("Tidak ada motif yang sedang dipilih.");
            f.ShowFailedSave();
            loader.editTimer.Stop("Edit Batik Content Invalid - No Selected Motif");
            yield break;
        }
        // The checks above leave before this point, so they have no loading display to hide. From
        // here on the exits must hide it, either through Failed or at the end.
        f.ShowLoading();
        var missing = new List<string>();
        bool sendAgain = false;
        if (!string.IsNullOrEmpty(pickedImagePath))
            yield return PictureStep(loader, batikId, pickedImagePath, (problem, again) =>
            {
                missing.Add(problem);
                // PictureStep may report more than once, so the flag is accumulated. If the
                // overrides fail (true) and the spreadsheet then misses its picture (false),
                // sendAgain stays true and the picture stays picked.
                sendAgain |= again;
            });
        // A picture that did not get through stays picked, so pressing Simpan again sends it once more.
        if (sendAgain && !string.IsNullOrEmpty(pickedImagePath)) loader.detailUI?.KeepPicked(batikId, pickedImagePath);

        ServerFunctionCall? title = null;
        yield return ServerFunctionCall.Run(loader.Backend, "UpdateMotifTitleAndDesc", new { batikId, newTitle }, c => title = c);
        // Unlike a picture problem, a title that was not confirmed stops the save, so neither the
        // description nor the spreadsheet row is sent.
        if (!title!.Succeeded)
        {
            Failed(loader, "Judul gagal disimpan: ", title, twin.TitleFailedLabel);
            yield break;
        }
        ServerFunctionCall? desc = null;
        yield return ServerFunctionCall.Run(loader.Backend, "UpdateMotifDesc", new { batikId, newDesc }, c => desc = c);
        // The title is already in the catalogue here and is not rolled back, which is why the
        // message tells the user that it was saved.
        if (!desc!.Succeeded)
        {
            Failed(loader, "Judul tersimpan, tetapi deskripsi gagal disimpan: ", desc, twin.DescriptionFailedLabel);
            yield break;
        }
        // The copies in memory change after both catalogue calls succeeded, so the screen does not
        // show text the catalogue refused.
        ApplyText(loader, batikId, newTitle, newDesc);
        // The id check keeps these texts from being marked as saved on a panel that has moved to
        // another motif.
        if (loader.detailUI is { } detail && detail.currentBatikId == batikId) detail.MarkSaved(newTitle, newDesc);

        // Read this late on purpose: after a picture step that got through, SwapPicture has set
        // the new path here. With no current motif it is empty, and an empty value does not
        // overwrite a filled one when the write joins a waiting edit.
        string imageUrl = loader._currentMotif?.imageUrl ?? "";
        if (twin.EditSender == SheetSender.AdminEdit)
        {
            Log.Info("[ADMIN SAVE ALL] batikId = " + batikId);
            Log.Info("[ADMIN SAVE ALL] newTitle = " + newTitle);
            Log.Info("[ADMIN SAVE ALL] newDesc = " + newDesc);
            Log.Info("[ADMIN SAVE ALL] finalImageUrl = " + imageUrl);
        }
        SheetOutcome? sheet = null;
        yield return PendingSheetWrites.Send(loader.SheetUrl, twin.EditSender, SpreadsheetRequest.Edit(batikId, newTitle, newDesc, imageUrl), o => sheet = o, loader.sheetTimeoutSeconds);
        if (PendingSheetWrites.Missing(sheet!, "spreadsheet belum diperbarui") is { } sheetMiss)
        {
            // The row as a whole is behind: one line says so, the picture's own line would repeat it.
            missing.RemoveAll(m => m.Contains("spreadsheet", StringComparison.Ordinal));
            // For example, the picture step's "gambar di spreadsheet belum diperbarui" is dropped
            // and a single "spreadsheet belum diperbarui" takes its place, with the note about
            // automatic resending when the write was kept.
            missing.Add(sheetMiss);
        }

        f.HideLoading();
        // Text and catalogue are done by now, so leftovers are joined with "; " into one message
        // instead of being treated as a failed save.
        if (missing.Count == 0) f.ShowSuccessSave();
        else f.ShowError("Judul dan deskripsi tersimpan, tetapi " + string.Join("; ", missing) + "." + (sendAgain ? SendAgainHint : ""));
        loader.editTimer.Stop("Edit Batik Content Success");
        loader.Refresh();
    }

    /// <summary>
    /// Common ending for a failed title or description call: the raw error goes to the log, the
    /// reason meant for the user to the screen. It cannot end the routine itself, so the caller
    /// must follow it with yield break.
    /// </summary>
    private static void Failed(MotifCollectionLoader loader, string what, ServerFunctionCall call, string label)
    {
        Log.Error("[SAVE FAIL] " + what + call.Error);
        loader.feedback.HideLoading();
        loader.feedback.ShowFailedSave();
        loader.feedback.ShowError(what + call.ShownReason(SaveButtonText));
        loader.editTimer.Stop(label);
    }

    /// <summary>
    /// Updates the listed motifs with this id and, separately, the selected one, which need not be
    /// in the list. When both are the same object the second assignment changes nothing.
    /// </summary>
    private static void ApplyText(MotifCollectionLoader loader, string batikId, string title, string desc)
    {
        foreach (var m in loader.shownMotifs.Where(m => m.batikId == batikId))
        {
            m.nama = title;
            m.deskripsi = desc;
        }
        if (loader._currentMotif is { } current && current.batikId == batikId)
        {
            current.nama = title;
            current.deskripsi = desc;
        }
        loader._currentItemUI?.SetTitle(title);
    }

    /// <summary>
    /// The picture part of a save. Its failure is reported through <paramref name="problem"/>, with whether sending
    /// again may mend it; the save goes on. The picture goes to the same path until the catalogue and the
    /// overrides both took it, so a failed attempt leaves no unused copy in storage.
    /// </summary>
    private static IEnumerator PictureStep(MotifCollectionLoader loader, string batikId, string picked, Action<string, bool> problem)
    {
        var twin = loader.Twin;
        byte[]? bytes = null;
        string? readError = null;
        yield return ReadPicked(picked, b => bytes = b, e => readError = e);
        // An empty file raises no read error, so it is caught by its length; the two cases differ
        // in message and timer label. Reported with false, as sending the same file again would
        // not help.
        if (readError != null || bytes == null || bytes.Length == 0)
        {
            string why = readError ?? "data kosong";
            Log.Error("[ReadBytesThenUpload] gagal baca file: " + why + " | " + picked);
            loader.feedback.ShowError("Gagal baca file: " + why);
            loader.editTimer.Stop(readError != null ? twin.ReadFailedLabel : twin.EmptyDataLabel);
            problem("gambar tidak terbaca (" + why + ")", false);
            yield break;
        }
        // The bytes are decoded, shrunk and encoded again as PNG. A 4000 × 3000 picture is scaled
        // by 1024 / 4000 = 0.256 and becomes 1024 × 768.
        if (MotifPictures.EditPng(bytes, out string encodeError) is not { } png)
        {
            loader.feedback.ShowError("Gagal baca file: " + encodeError);
            loader.editTimer.Stop(twin.EmptyDataLabel);
            problem("gambar " + encodeError, false);
            yield break;
        }
        string path = loader.PicturePathFor(batikId);
        string? stored = null, uploadError = null;
        yield return UploadThroughTempFile(loader, batikId, path, png, p => stored = p, e => uploadError = e);
        // An upload counts as done when it delivered a path; nothing has been changed in the
        // catalogue yet, so stopping here leaves the old picture in use.
        if (string.IsNullOrEmpty(stored))
        {
            Log.Error("[Supabase Upload FAIL] " + uploadError);
            loader.feedback.ShowError("Gagal upload: " + ServerFunctionCall.SendAgain(SaveButtonText));
            loader.editTimer.Stop(twin.UploadFailedLabel);
            problem("gambar gagal diunggah", true);
            yield break;
        }
        Log.Info("[NEW IMAGE PATH] " + stored);
        ServerFunctionCall? image = null;
        yield return ServerFunctionCall.Run(loader.Backend, "UpdateMotifImage", new { batikId, newImageUrl = stored }, c => image = c);
        bool recorded = image!.Succeeded;
        if (!recorded)
            Log.Error((image.RequestFailed ? "[UpdateMotifImage FAIL] " : "[UpdateMotifImage CloudScriptError] ") + image.Error);
        // A failed request leaves open whether the change was made, so the catalogue is asked: it
        // counts as recorded if the motif already points to the stored path. A script error is an
        // answer, so it needs no lookup.
        if (!recorded && image.RequestFailed)
            yield return CatalogueLookup.Find(loader.Backend, batikId, (_, motif) => recorded = motif?.imageUrl == stored);
        if (!recorded)
        {
            loader.feedback.ShowError("Gagal update image ke MOTIF_LIST: " + image.ShownReason(SaveButtonText));
            loader.editTimer.Stop("Edit Batik Content Failed - Update Image CloudScript");
            // Sending again is offered after a lost answer, not after an error the script itself
            // returned.
            problem("gambar gagal dicatat di katalog", image.RequestFailed);
            yield break;
        }
        if (image.Succeeded) Log.Info("[UpdateMotifImage FunctionResult] " + image.ResultText);
        else Log.Info("[UpdateMotifImage] the answer was lost, but the catalogue already points to " + stored);
        // The catalogue has the new picture from here on, so a failure to save the overrides is
        // reported but does not stop the screen and spreadsheet updates.
        bool overridesSaved = false;
        yield return PictureOverride(loader, batikId, stored, ok => overridesSaved = ok);
        if (overridesSaved) loader.PictureTaken(batikId);
        else problem("gambar akun belum tersimpan", true);
        yield return SwapPicture(loader, batikId, stored);
        SheetOutcome? sheet = null;
        yield return PendingSheetWrites.Send(loader.SheetUrl, SheetSender.PictureEdit, SpreadsheetRequest.EditPicture(batikId, stored), o => sheet = o, loader.sheetTimeoutSeconds);
        // Passed with false because pressing save again is not needed: an unanswered write is kept
        // and resent by itself, and a refused one would be refused again.
        if (PendingSheetWrites.Missing(sheet!, "gambar di spreadsheet belum diperbarui") is { } sheetMiss) problem(sheetMiss, false);
    }

    /// <summary>A file path is read directly; a gallery content address is fetched, with a time-out.</summary>
    private static IEnumerator ReadPicked(string picked, Action<byte[]> done, Action<string> failed)
    {
        // Calls exactly one of done and failed before it ends, so the caller can read its locals
        // right after the yield.
        if (File.Exists(picked))
        {
            byte[]? bytes = null;
            string? error = null;
            // Only the read is inside the try; the callbacks run after it, so an exception of
            // theirs is not mistaken for a read error.
            try { bytes = File.ReadAllBytes(picked); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { error = e.Message; }
            if (bytes != null) done(bytes);
            else failed(error!);
            yield break;
        }
        using var request = WebRequest.Get(picked);
        request.TimeoutSeconds = PictureFetchTimeoutSeconds;
        // The same limit MotifPictures.Decode applies, set here so that a larger answer need not
        // be taken in first.
        request.MaxResponseBytes = MotifPictures.MaxPickedFileBytes;
        yield return request.SendWebRequest();
        if (request.Result == WebRequestResult.Success) done(request.Data);
        else failed(request.Error ?? "tidak terbaca");
    }

    /// <summary>Writes the picture to a temporary file, uploads it from there and deletes the file again.</summary>
    private static IEnumerator UploadThroughTempFile(MotifCollectionLoader loader, string batikId, string path, byte[] png, Action<string> done, Action<string> failed)
    {
        // The tick count in the name keeps repeated saves of one motif from writing to the same
        // file.
        string temp = Path.Combine(Application.PersistentDataPath,
            string.Format(CultureInfo.InvariantCulture, "picked_{0}_{1}.png", batikId, DateTime.UtcNow.Ticks));
        Log.Info("[UploadToSupabaseThenSave] START batikId=" + batikId + " localPath=" + temp);
        byte[] fromFile;
        // The upload stays outside this block, since C# allows no yield return in a try that has a
        // catch. A failed write may leave a partial file, so the catch deletes it before
        // reporting.
        try
        {
            File.WriteAllBytes(temp, png);
            fromFile = File.ReadAllBytes(temp);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TryDelete(temp);
            failed(e.Message);
            yield break;
        }
        Log.Info("[TEMP PATH] " + temp);
        Log.Info("[TEMP BYTES] " + fromFile.Length);
        string? stored = null, error = null;
        yield return loader.storage!.UploadBytes(fromFile, path, p => stored = p, e => error = e);
        TryDelete(temp);
        if (string.IsNullOrEmpty(stored)) failed(error ?? "tidak ada path");
        else done(stored);
    }

    /// <summary>Re-reads the overrides before changing them, so a record that failed to load is never written over.</summary>
    private static IEnumerator PictureOverride(MotifCollectionLoader loader, string batikId, string stored, Action<bool> done)
    {
        ArtistOverrides? fresh = null;
        yield return OverridesStore.Load(loader.Backend, r => fresh = r);
        // Null means the read failed; an account without a record gives an empty one and goes on
        // to be written.
        if (fresh == null)
        {
            Log.Error("[OVERRIDE] read failed; the overrides were not written");
            done(false);
            yield break;
        }
        fresh.RemoveOverrideImage(batikId);
        fresh.UpsertImage(batikId, stored);
        Log.Info("[OVERRIDE BEFORE SAVE] " + batikId + " -> " + stored);
        Log.Info("[OVERRIDE JSON BEFORE SAVE] " + fresh.ToJson());
        bool saved = false;
        yield return OverridesStore.Save(loader.Backend, fresh, ok => saved = ok);
        // The loader takes the changed record whether or not the save worked; the caller learns
        // the outcome through done.
        loader._overrides = fresh;
        Log.Info("[OVERRIDE AFTER SAVE] " + batikId + " -> " + fresh.GetOverrideImage(batikId));
        Log.Info("[OVERRIDE JSON AFTER SAVE] " + fresh.ToJson());
        done(saved);
    }

    private static IEnumerator SwapPicture(MotifCollectionLoader loader, string batikId, string stored)
    {
        var shown = loader.shownMotifs.FirstOrDefault(m => m.batikId == batikId);
        // The selected motif's path is preferred, then the listed one's, then an empty string. It
        // must be read before the paths are overwritten below.
        string old = loader._currentMotif is { } c && c.batikId == batikId ? c.imageUrl : shown?.imageUrl ?? "";
        loader.spriteCache.Remove(old);
        // The stored path may be the one an earlier attempt used, so a sprite cached under it
        // could show the older picture.
        loader.spriteCache.Remove(stored);
        bool loaded = false;
        yield return loader.PreloadSpriteToCache(stored, ok => loaded = ok);
        // The paths change even if the sprite did not load, since the catalogue already points to
        // the new picture. The views are touched only with a loaded sprite.
        if (shown != null) shown.imageUrl = stored;
        if (loader._currentMotif is { } current && current.batikId == batikId) current.imageUrl = stored;
        if (!loaded) yield break;
        loader.detailUI?.ShowPicture(loader.Cached(stored));
        loader._currentItemUI?.SetPicture(loader.Cached(stored));
    }

    /// <summary>
    /// File.Delete accepts a file that does not exist. Other failures are logged and do not affect
    /// the save.
    /// </summary>
    private static void TryDelete(string file)
    {
        try { File.Delete(file); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Warning("[TEMP PATH] not deleted: " + e.Message); }
    }
}
