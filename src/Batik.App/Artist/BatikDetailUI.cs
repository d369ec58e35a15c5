using Batik.Engine;
using Batik.Engine.Core;
using Batik.Engine.Imaging;
using Batik.Engine.UI;

namespace Batik.App.Artist;

/// <summary>
/// The detail panel of a collection motif: title, description and picture can be changed, or the motif
/// deleted after a confirmation.
/// </summary>
public sealed class BatikDetailUI : Component
{
    public const string PickerTitle = "Pilih gambar batik";

    public Image? imgBatik;
    public InputField? txtTitle;
    public InputField? inputDesc;
    public Button? btnSave, btnDelete, btnClose, btnEditImage;
    /// <summary>Shown over the picture while it has none (loading, or none stored).</summary>
    public GameObject? picturePlaceholder;
    /// <summary>Tells about a weak or unreadable picked picture.</summary>
    public Text? pictureNote;
    /// <summary>The "really delete?" dialog and its two buttons.</summary>
    public GameObject? deleteConfirm;
    public Button? btnConfirmDelete, btnCancelDelete;

    /// <summary>Opens the gallery picker; the callback receives the picked file, or empty when cancelled.</summary>
    public Action<string, Action<string?>>? pickPicture;

    public string currentBatikId = "";
    public string currentImageUrl = "";
    public string? pickedImagePath;
    public string batikIdForImageChange = "";

    // The title and description as last opened or saved; what differs from them is not saved yet.
    private string _savedTitle = "", _savedDesc = "";

    private Action<string, string, string, string?>? _onSaveAll;
    private Action<string>? _onDelete;
    private Action? _onClose;

    public bool IsBusy { get; private set; }

    protected override void Awake() => Bind();

    /// <summary>Logs the references and wires the buttons, replacing earlier listeners; the builder calls it once its fields are set.</summary>
    public void Bind()
    {
        Log.Info($"[BatikDetailUI] imgBatik={Named(imgBatik)} txtTitle={Named(txtTitle)} inputDesc={Named(inputDesc)} btnSave={Named(btnSave)} " +
                 $"btnDelete={Named(btnDelete)} btnClose={Named(btnClose)} btnEditImage={Named(btnEditImage)}");
        Wire(btnSave, ClickSave);
        Wire(btnDelete, ClickDelete);
        Wire(btnClose, Close);
        Wire(btnEditImage, ClickEditImage);
        Wire(btnConfirmDelete, ConfirmDelete);
        Wire(btnCancelDelete, () => deleteConfirm?.SetActive(false));
        deleteConfirm?.SetActive(false);
    }

    public void Open(string batikId, string nama, string deskripsi, Picture? picture, string imageUrl,
        Action<string, string, string, string?> onSaveAll, Action<string> onDelete)
    {
        currentBatikId = batikId;
        currentImageUrl = imageUrl;
        pickedImagePath = null;
        batikIdForImageChange = batikId;
        _onSaveAll = onSaveAll;
        _onDelete = onDelete;
        // A picture not loaded yet shows the placeholder, never the motif opened before.
        ShowPicture(picture);
        if (txtTitle != null) txtTitle.Text = nama;
        if (inputDesc != null) inputDesc.Text = deskripsi;
        MarkSaved(nama, deskripsi);
        Note(null);
        deleteConfirm?.SetActive(false);
        GameObject.SetActive(true);
    }

    public void SetOnClose(Action callback) => _onClose = callback;

    /// <summary>The saved title and description, once the backend has taken them.</summary>
    public void MarkSaved(string title, string description) => (_savedTitle, _savedDesc) = (title, description);

    /// <summary>An edited title or description, or a picked picture, that leaving the panel would throw away; a save in flight is not.</summary>
    public bool HasUnsavedChanges => !IsBusy
        && ((txtTitle?.Text ?? "") != _savedTitle || (inputDesc?.Text ?? "") != _savedDesc || pickedImagePath != null);

    /// <summary>While a save or delete runs the panel's controls are off, so neither can start twice.</summary>
    public void SetBusy(bool busy)
    {
        IsBusy = busy;
        foreach (var b in new[] { btnSave, btnDelete, btnEditImage, btnConfirmDelete })
            if (b != null) b.Interactable = !busy;
    }

    public void ShowPicture(Picture? picture)
    {
        if (imgBatik != null)
        {
            imgBatik.Sprite = picture;
            imgBatik.Color = picture == null ? Color32.Clear : Color32.White;
        }
        picturePlaceholder?.SetActive(picture == null);
    }

    public void Close()
    {
        deleteConfirm?.SetActive(false);
        GameObject.SetActive(false);
        _onClose?.Invoke();
    }

    public void ClickSave()
    {
        if (IsBusy) return;
        Log.Info("[BatikDetailUI] ClickSave CALLED");
        Log.Info("[BatikDetailUI] pickedImagePath BEFORE SAVE = " + pickedImagePath);
        string? picked = pickedImagePath;
        pickedImagePath = null;
        _onSaveAll?.Invoke(currentBatikId, txtTitle?.Text ?? "", inputDesc?.Text ?? "", picked);
    }

    /// <summary>Asks first; the delete runs only after "Hapus" in the dialog.</summary>
    public void ClickDelete()
    {
        if (IsBusy) return;
        if (deleteConfirm == null) ConfirmDelete();
        else deleteConfirm.SetActive(true);
    }

    public void ConfirmDelete()
    {
        deleteConfirm?.SetActive(false);
        if (!IsBusy) _onDelete?.Invoke(currentBatikId);
    }

    /// <summary>Gives a picked picture back after a save that could not send it, while the panel still shows its motif.</summary>
    public void KeepPicked(string batikId, string path)
    {
        if (currentBatikId != batikId || pickedImagePath != null) return;
        pickedImagePath = path;
        batikIdForImageChange = batikId;
    }

    public void ClickEditImage()
    {
        if (IsBusy) return;
        Log.Info("[OnClickEditImage] CLICKED");
        if (pickPicture == null)
        {
            Note("Galeri tidak tersedia di perangkat ini.");
            return;
        }
        pickPicture(PickerTitle, OnPicked);
    }

    public void OnPicked(string? path)
    {
        Log.Info("[NativeGallery] path=" + path);
        if (string.IsNullOrEmpty(path))
        {
            Log.Warning("[NativeGallery] pickedPath kosong");
            return;
        }
        if (!PreviewPickedImage(path)) return;
        pickedImagePath = path;
        batikIdForImageChange = currentBatikId;
        Log.Info("[NativeGallery] pickedImagePath=" + pickedImagePath + " batikIdForImageChange=" + batikIdForImageChange);
    }

    /// <summary>Shows the picked file; false (with a note) when it is no readable picture.</summary>
    public bool PreviewPickedImage(string path)
    {
        Picture? picture = null;
        try
        {
            if (File.Exists(path)) picture = MotifPictures.Decode(File.ReadAllBytes(path), MotifPictures.MaxEditSide);
        }
        catch (IOException e)
        {
            Log.Warning("[BatikDetailUI] picked file unreadable: " + e.Message);
        }
        if (picture == null)
        {
            Note("Berkas yang dipilih bukan gambar yang bisa dibaca.");
            return false;
        }
        ShowPicture(picture);
        Note(TrackingQualityCheck.WarningFor(picture));
        return true;
    }

    private void Note(string? text)
    {
        if (pictureNote == null) return;
        pictureNote.Value = text ?? "";
        pictureNote.GameObject.SetActive(!string.IsNullOrEmpty(text));
    }

    private static void Wire(Button? button, Action action)
    {
        if (button == null) return;
        button.OnClick.RemoveAllListeners();
        button.OnClick.AddListener(action);
    }

    private static string Named(Component? c) => c == null ? "NULL" : c.Name;
}
