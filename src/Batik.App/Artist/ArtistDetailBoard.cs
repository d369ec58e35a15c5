/*
 * Builds the detail board for either role and hands its widgets to one BatikDetailUI, which is
 * added first so that later steps can fill its fields. Bind follows once the widgets and the
 * picture picker are assigned, and ArtistBoardLinks then passes the panel and its page to the
 * role's collection loader. The back button goes through a leave confirmation that asks the panel
 * about unsaved changes.
 */
using Batik.App.Gallery;
using Batik.App.Kernel;
using Batik.Engine.Core;
using Batik.Engine.Imaging;
using Batik.Engine.Rendering;
using Batik.Engine.UI;

namespace Batik.App.Artist;

/// <summary>Builds a detail board: the motif's picture with "Ganti Gambar", its title and description, save and delete, and the delete confirmation.</summary>
public static class ArtistDetailBoard
{
    public static GameObject Build(Transform parent, BatikContext context, bool administrator, DeviceGallery gallery)
    {
        string name = administrator ? "AdminDetail" : "ArtistDetail";
        var root = UiFactory.Rect(parent, name + "_Content");
        root.Stretch();
        var detail = root.GameObject.AddComponent<BatikDetailUI>();
        var body = LobbyUi.ScrollBody(root, name + "_Scroll");
        // The header's back action needs the confirmation before it exists. The lambda captures
        // the variable rather than its present null, so a click after the assignment below reaches
        // the real dialog.
        LeaveConfirmation? leave = null;
        LobbyUi.Header(root, "Detail Motif", "Judul, deskripsi, dan gambar", () => leave?.Request(), parent.GameObject.Name + "_Back_Button");

        var card = LobbyUi.Card(body, name + "_Card", 10);
        var (picture, placeholder, _) = ArtistBoardParts.PictureFrame(card, name + "_Picture", 260, "Memuat gambar…");
        detail.imgBatik = picture;
        detail.picturePlaceholder = placeholder;
        // The button is created with an empty action, as are those below; BatikDetailUI receives
        // them through its fields.
        detail.btnEditImage = LobbyUi.LayoutButton(card, name + "_EditImage_Button", "Ganti Gambar", () => { }, ButtonStyle.Secondary);
        detail.pictureNote = ArtistBoardParts.Note(card, name + "_Picture_Note");
        detail.txtTitle = ArtistBoardParts.Field(card, name + "_Title_Input", "Judul", "Nama motif");
        detail.inputDesc = ArtistBoardParts.Field(card, name + "_Desc_Input", "Deskripsi", "Cerita singkat motif", 72);
        var row = LobbyUi.ButtonRow(card, name + "_Buttons");
        detail.btnSave = LobbyUi.RowButton(row, name + "_Save_Button", MotifSaveFlow.SaveButtonText, () => { });
        detail.btnDelete = LobbyUi.RowButton(row, name + "_Delete_Button", MotifDeleteFlow.DeleteButtonText, () => { }, ButtonStyle.Danger);

        // The overlay is kept as the panel's deleteConfirm object, while the dialog inside it only
        // serves as parent for the text and buttons.
        var (overlay, dialog) = LobbyUi.Modal(root, name + "_DeleteConfirm", "Hapus motif ini?");
        LobbyUi.Paragraph(dialog, name + "_DeleteConfirm_Text",
            "Motif akan dihapus dari katalog dan spreadsheet. Langkah ini tidak bisa dibatalkan.", TextStyle.Body, LobbyUi.Theme.InkMuted);
        var confirmRow = LobbyUi.ButtonRow(dialog, name + "_DeleteConfirm_Buttons");
        detail.btnCancelDelete = LobbyUi.RowButton(confirmRow, name + "_DeleteCancel_Button", "Batal", () => { }, ButtonStyle.Secondary);
        detail.btnConfirmDelete = LobbyUi.RowButton(confirmRow, name + "_DeleteConfirm_Button", "Hapus", () => { }, ButtonStyle.Danger);
        detail.deleteConfirm = overlay;
        // The unsaved check is passed as a lambda so it is read when asked, not once while the
        // board is being built.
        leave = LeaveConfirmation.AddTo(root, name + "_LeaveConfirm", "Buang perubahan?",
            "Judul, deskripsi, atau gambar yang kamu ubah belum disimpan.", "Buang", () => detail.HasUnsavedChanges, detail.Close);
        // The panel gets picking as a delegate, so it needs no reference to the gallery or its
        // file filter.
        detail.pickPicture = (title, done) => gallery.PickFile(title, FileTypeFilter.FromMime("image/*"), done);
        detail.Bind();

        var links = ArtistBoardLinks.On(parent, administrator);
        links.detail = detail;
        links.detailPage = parent.GameObject;
        links.Link();
        return root.GameObject;
    }
}
