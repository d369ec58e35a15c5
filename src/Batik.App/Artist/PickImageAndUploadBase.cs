using System.Collections;
using System.Globalization;
using Batik.App.Catalogue;
using Batik.App.Feedback;
using Batik.App.Gallery;
using Batik.App.Kernel;
using Batik.App.Storage;
using Batik.Engine;
using Batik.Engine.Core;
using Batik.Engine.Imaging;
using Batik.Engine.Logging;
using Batik.Engine.Routines;
using Batik.Engine.UI;

namespace Batik.App.Artist;

/// <summary>
/// The upload board of a role canvas: pick a picture, type a name and a description, submit. The picture
/// goes to storage, the motif to the catalogue, then (only once the catalogue took it) the account's copy,
/// the collection and the spreadsheet. The board stays busy until its one end message has been shown and
/// the form cleared, so a second submission cannot start early or have its form cleared by the first.
/// </summary>
public abstract class PickImageAndUploadBase : ContextComponent
{
    public const string PickerTitle = "Pilih Gambar";
    public const float ClearAfterSeconds = 3f;

    // The player is told what to do; the storage's and backend's own reports go to the log.
    public const string UploadFailedMessage = "Gambar gagal diunggah: cek koneksi, lalu tekan Kirim lagi.";
    public const string AddUnansweredMessage = "Motif gagal ditambahkan ke katalog: cek koneksi, lalu tekan Kirim lagi.";

    public CloudinaryUploaderBase? uploader;
    public ImagePreviewControllerBase? preview;
    public SaveBatikToPlayFab? saveToPlayFab;
    public InputField? inputNama, inputDeskripsi;
    public PopupSet? popupSuccessPanel;
    public Button? submitButton;
    /// <summary>Why the form cannot be sent, a weak picture's warning, or the state of a running submission.</summary>
    public Text? formNote;
    public MotifCollectionLoader? collection;
    public Component? runner;
    public DeviceGallery? gallery;
    public string sheetUrl = "";
    public int sheetTimeoutSeconds = SpreadsheetRequest.TimeoutSeconds;

    public Picture? selectedTexture;
    public bool isUploading;
    public string currentBatikId = "";
    public readonly ProcessTimer uploadTimer = new();

    private Coroutine? _submission;

    // A catalogue add whose answer was lost or unreadable may have been carried out. Sending the same form again
    // reuses its id, and looks in the catalogue first, so that the motif is not added a second time.
    private (string Id, string Nama, string Deskripsi, Picture Picture)? _uncertainAdd;
    // The id of a send the catalogue surely did not take (its picture may be stored already). The next send keeps
    // it, so it stores its picture over that one instead of leaving an unused copy in storage.
    private string? _unusedId;
    private string? _weakPictureWarning;
    private bool _weakPictureConfirmed;

    protected abstract UploadTwin Twin { get; }

    public string SheetUrl => sheetUrl.Length > 0 ? sheetUrl : Context.Endpoints.Sheet;

    // A submission stopped with its canvas (a logout midway) must not leave the board busy for good.
    protected override void OnEnable()
    {
        if (isUploading && _submission is not { IsDone: false }) SetUploading(false);
        (runner is { IsAlive: true } ? runner : this).StartCoroutine(PendingSheetWrites.Retry(SheetUrl, sheetTimeoutSeconds));
    }

    public void PickImage()
    {
        if (isUploading) return;
        if (gallery == null)
        {
            Note("Galeri tidak tersedia di perangkat ini.");
            return;
        }
        gallery.PickFile(PickerTitle, FileTypeFilter.FromMime("image/*"), path =>
        {
            if (string.IsNullOrEmpty(path))
            {
                Log.Info("User batal pilih gambar dari gallery.");
                return;
            }
            gallery.Loader.LoadAsync(path, result => OnPictureLoaded(path, result));
        });
    }

    public void OnPictureLoaded(string path, PictureLoadResult result)
    {
        if (!result.Success)
        {
            Log.Error(Twin.DecodeErrorPrefix + path);
            Note(result.Error);
            return;
        }
        selectedTexture = MotifPictures.Fit(result.Picture!, MotifPictures.SubmissionSide);
        if (uploader != null) uploader.SetPreview(PictureCodec.EncodeJpeg(selectedTexture, MotifPictures.PreviewJpegQuality));
        else Log.Warning("Uploader belum di-assign di Inspector");
        Log.Info("✅ Image loaded: " + path);
        _weakPictureWarning = TrackingQualityCheck.WarningFor(selectedTexture);
        _weakPictureConfirmed = false;
        Note(_weakPictureWarning);
    }

    /// <summary>Shows the picture as it will be stored (512 × 512, stretched).</summary>
    public void UploadSelectedImage()
    {
        if (selectedTexture == null)
        {
            Log.Warning("Belum ada gambar terpilih.");
            return;
        }
        if (uploader == null)
        {
            Log.Warning("Uploader belum di-assign");
            return;
        }
        uploader.SetPreview(MotifPictures.SubmissionJpeg(selectedTexture));
    }

    public void SaveData_to_Cloudinary()
    {
        uploadTimer.Start(Twin.TimerName);
        if (Twin.SendsOwner)
            Log.Info(string.Format(CultureInfo.InvariantCulture, "[ADMIN SAVE] uploader null? {0} | uploaderGOActive? {1}",
                uploader == null, uploader != null && uploader.GameObject.ActiveInHierarchy));
        if (Refusal() is { } refused)
        {
            Log.Warning(refused.Warning);
            Note(refused.Shown);
            uploadTimer.Stop(Twin.Label("Invalid - " + refused.Label));
            return;
        }
        if (_weakPictureWarning != null && !_weakPictureConfirmed)
        {
            _weakPictureConfirmed = true;
            Note(_weakPictureWarning + " Tekan Kirim sekali lagi untuk tetap mengirim.");
            uploadTimer.Stop(Twin.Label("Invalid - Weak Picture Not Confirmed"));
            return;
        }
        SetUploading(true);
        _submission = (runner is { IsAlive: true } ? runner : this).StartCoroutine(Submit());
    }

    private (string Warning, string Shown, string Label)? Refusal()
    {
        if (isUploading) return ("Upload masih berjalan.", "Pengiriman sebelumnya masih berjalan.", "Upload Still Running");
        if (inputNama == null || string.IsNullOrWhiteSpace(inputNama.Text)) return ("Nama batik belum diisi.", "Isi nama batik dulu.", "Empty Name");
        if (inputDeskripsi == null || string.IsNullOrWhiteSpace(inputDeskripsi.Text))
            return ("Deskripsi batik belum diisi.", "Isi deskripsi batik dulu.", "Empty Description");
        if (selectedTexture == null) return ("Belum ada gambar terpilih.", "Pilih gambar motif dulu.", "No Image");
        if (uploader == null) return ("Uploader belum di-assign.", "Unggahan tidak tersedia.", "Uploader Not Assigned");
        return null;
    }

    private IEnumerator Submit()
    {
        string nama = inputNama!.Text, deskripsi = inputDeskripsi!.Text;
        bool retry = _uncertainAdd is { } u && u.Nama == nama && u.Deskripsi == deskripsi && ReferenceEquals(u.Picture, selectedTexture);
        popupSuccessPanel?.ShowLoading();
        Note("Mengirim motif…");
        if (!retry) yield return FreeIdAfterChangedForm();
        currentBatikId = retry ? _uncertainAdd!.Value.Id : _unusedId ?? Guid.NewGuid().ToString("D");
        string id = currentBatikId;
        _unusedId = null;
        string? stored = null, uploadError = null;
        yield return uploader!.UploadImage(MotifPictures.SubmissionJpeg(selectedTexture!), "motifs/" + id + ".jpg", p => stored = p, e => uploadError = e);
        if (string.IsNullOrEmpty(stored))
        {
            Log.Error("Upload gagal: " + uploadError);
            // An unanswered upload may have stored the picture: the next send goes to the same path.
            if (!retry) _unusedId = id;
            Fail(UploadFailedMessage, "Failed - Cloudinary");
            yield break;
        }
        bool added = false;
        // An unreadable catalogue counts as not holding it: the add refuses a duplicate itself.
        if (retry) yield return CatalogueLookup.Holds(Context.Backend, id, found => added = found == true);
        if (!added)
        {
            Log.Info("[CS CALL] AddMotifToTitleData batikId=" + id + " nama=" + nama);
            ServerFunctionCall? add = null;
            yield return ServerFunctionCall.Run(Context.Backend, "AddMotifToTitleData", new { batikId = id, nama, deskripsi, imageUrl = stored }, c => add = c);
            if (!add!.Succeeded)
            {
                _uncertainAdd = add.RequestFailed ? (id, nama, deskripsi, selectedTexture!) : null;
                if (!add.RequestFailed) _unusedId = id;
                Log.Error("❌ CloudScript error: " + add.Error);
                // A refusal says why (the form can be mended); a lost answer only that it did not get through.
                Fail(add.RequestFailed ? AddUnansweredMessage : "Motif gagal ditambahkan ke katalog: " + add.Error, "Failed - CloudScript Error");
                yield break;
            }
        }
        else Log.Info("[CS CALL] AddMotifToTitleData batikId=" + id + " sudah masuk katalog pada kiriman sebelumnya");
        _uncertainAdd = null;
        var missing = new List<string>();
        yield return AccountCopy(id, nama, deskripsi, stored, problem => missing.Add(problem));
        ShowInCollection(new MotifItem
        {
            batikId = id, nama = nama, deskripsi = deskripsi, imageUrl = stored, artistId = Context.Backend.PlayFabId,
            createdAt = DateTime.UtcNow.ToString("o", CultureInfo.InvariantCulture),
        });
        SheetOutcome? sheet = null;
        yield return PendingSheetWrites.Send(SheetUrl, Twin.Sender, SheetFields(id, nama, deskripsi, stored), o => sheet = o, sheetTimeoutSeconds);
        if (PendingSheetWrites.Missing(sheet!, "spreadsheet belum diperbarui") is { } sheetMiss) missing.Add(sheetMiss);
        uploadTimer.Stop(Twin.Label(sheet.TransportOk || !Twin.SendsOwner ? "Valid" : "Failed - Google Sheets HTTP Error"));
        yield return Succeeded(missing);
    }

    /// <summary>
    /// The form changed after an add that got no answer: if the catalogue surely does not hold that motif, its id
    /// (and the picture stored for it) is free for this send; if it holds it, or cannot be read, a new id is made.
    /// </summary>
    private IEnumerator FreeIdAfterChangedForm()
    {
        if (_uncertainAdd is not { } earlier) yield break;
        _uncertainAdd = null;
        bool? held = null;
        yield return CatalogueLookup.Holds(Context.Backend, earlier.Id, h => held = h);
        if (held == false) _unusedId = earlier.Id;
    }

    private IEnumerator AccountCopy(string id, string nama, string deskripsi, string stored, Action<string> problem)
    {
        if (saveToPlayFab == null) yield break;
        bool finished = false;
        saveToPlayFab.Save(id, nama, deskripsi, stored, () => finished = true, _ =>
        {
            problem("salinan di akunmu belum tersimpan");
            finished = true;
        });
        while (!finished) yield return null;
    }

    private IReadOnlyList<KeyValuePair<string, string>> SheetFields(string id, string nama, string deskripsi, string stored) =>
        Twin.SendsOwner
            // The owner as the catalogue records it: the caller, not an empty text.
            ? SpreadsheetRequest.AdminAdd(id, nama, deskripsi, stored, Context.Backend.PlayFabId, DateTime.UtcNow.ToString("o", CultureInfo.InvariantCulture))
            : SpreadsheetRequest.Add(id, nama, deskripsi, stored);

    private void ShowInCollection(MotifItem motif)
    {
        if (collection == null)
        {
            Log.Warning("MyBatikCollectionLoader tidak ditemukan di scene!");
            return;
        }
        // A hidden board shows the motif at its next load.
        if (collection.IsActiveAndEnabled) collection.AddMotifInstant(motif);
    }

    /// <summary>The one end of a submission: its message, then the form cleared after a moment; busy until then.</summary>
    private IEnumerator Succeeded(IReadOnlyList<string> missing)
    {
        popupSuccessPanel?.HideLoading();
        if (missing.Count == 0)
        {
            popupSuccessPanel?.ShowSuccess();
            Note("Motif terkirim ke katalog.");
        }
        else
        {
            Tell("Motif masuk katalog, tetapi " + string.Join("; ", missing) + ".");
        }
        yield return new WaitForSeconds(ClearAfterSeconds);
        if (inputNama != null) inputNama.Text = "";
        if (inputDeskripsi != null) inputDeskripsi.Text = "";
        uploader?.ClearPreview();
        preview?.ClearImage();
        selectedTexture = null;
        _weakPictureWarning = null;
        Note(null);
        SetUploading(false);
    }

    private void Fail(string message, string outcome)
    {
        popupSuccessPanel?.HideLoading();
        Tell(message);
        uploadTimer.Stop(Twin.Label(outcome));
        SetUploading(false);
    }

    private void Tell(string message)
    {
        Log.Warning(CollectionFeedback.ShownPrefix + message);
        popupSuccessPanel?.ShowError(message);
        Note(message);
    }

    private void SetUploading(bool uploading)
    {
        isUploading = uploading;
        if (submitButton != null) submitButton.Interactable = !uploading;
    }

    private void Note(string? text)
    {
        if (formNote == null) return;
        formNote.Value = text ?? "";
        formNote.GameObject.SetActive(!string.IsNullOrEmpty(text));
    }
}
