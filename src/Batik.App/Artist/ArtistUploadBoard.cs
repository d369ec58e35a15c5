/*
 * Assembles the upload page of either role under a given parent and returns its root object. Build
 * creates the widgets from top to bottom and stores them in the fields of one upload component on
 * the root, whose methods the pick and submit buttons call. Wire adds the role's preview
 * controller and uploader to the same root, and both draw on the one preview image. The
 * administrator flag decides the component types, the texts and the object names. The links object
 * receives the upload component last, when its fields are filled.
 */
using Batik.App.Customization.Extraction;
using Batik.App.Gallery;
using Batik.App.Kernel;
using Batik.App.Storage;
using Batik.Engine.Core;
using Batik.Engine.Imaging;
using Batik.Engine.Rendering;
using Batik.Engine.UI;

namespace Batik.App.Artist;

/// <summary>Builds an upload board: the picked picture's preview, its name and description, and the submit button.</summary>
public static class ArtistUploadBoard
{
    public static GameObject Build(Transform parent, BatikContext context, bool administrator, DeviceGallery gallery)
    {
        // Prefix of nearly every object name on the page, so the two roles never share one: the
        // pick button is "AdminUpload_Pick_Button" or "ArtistUpload_Pick_Button". The back button
        // is the exception and takes the parent's name.
        string name = administrator ? "AdminUpload" : "ArtistUpload";
        var root = UiFactory.Rect(parent, name + "_Content");
        root.Stretch();
        var body = LobbyUi.ScrollBody(root, name + "_Scroll");
        LobbyUi.Header(root, administrator ? "Unggah Motif" : "Unggah Motif Baru", administrator ? "Tambahkan motif ke katalog" : "Kirim motif ke katalog",
            ArtistBoardParts.BackToMenu(parent, administrator ? "Admin_MainMenu" : "Artist_MainMenu"), parent.GameObject.Name + "_Back_Button");

        // Held as the base type, so everything below except Wire is the same for both roles.
        PickImageAndUploadBase upload = administrator ? root.GameObject.AddComponent<PickImageAndUpload2>() : root.GameObject.AddComponent<PickImageAndUpload>();
        upload.context = context;
        upload.gallery = gallery;
        var card = LobbyUi.Card(body, name + "_Card", 10);
        var (_, _, frame) = ArtistBoardParts.PictureFrame(card, name + "_Preview", 240, "Belum ada gambar");
        var raw = UiFactory.RawImage(frame, name + "_Preview_RawImage");
        raw.RectTransform.Stretch();
        // The picture only displays, so it must not catch presses meant for what lies around it.
        raw.RaycastTarget = false;
        // The artist sees the motif in its own shape, not stretched to the frame.
        raw.GameObject.AddComponent<PictureRatioFit>();
        // Runs before the pick button exists, so a press finds the uploader and preview already
        // assigned.
        Wire(root.GameObject, upload, raw, administrator);
        LobbyUi.LayoutButton(card, name + "_Pick_Button", "Pilih Gambar", upload.PickImage, ButtonStyle.Secondary);
        upload.formNote = ArtistBoardParts.Note(card, name + "_Note");
        upload.inputNama = ArtistBoardParts.Field(card, name + "_Nama_Input", "Nama motif", "Misalnya Kawung Picis");
        upload.inputDeskripsi = ArtistBoardParts.Field(card, name + "_Desc_Input", "Deskripsi", "Asal, makna, dan ciri motif", 72);
        // Only the method is handed over here; it runs on a press, after Build has also set
        // saveToPlayFab below.
        upload.submitButton = LobbyUi.LayoutButton(card, name + "_Submit_Button", "Kirim Motif", upload.SaveData_to_Cloudinary);
        upload.saveToPlayFab = root.GameObject.AddComponent<SaveBatikToPlayFab>();
        upload.saveToPlayFab.context = context;

        var links = ArtistBoardLinks.On(parent, administrator);
        // Must be set before Link, which runs with whatever the links object holds at that moment.
        links.upload = upload;
        links.Link();
        return root.GameObject;
    }

    /// <summary>The twin's upload component and preview controller around the preview view.</summary>
    private static void Wire(GameObject root, PickImageAndUploadBase upload, RawImage raw, bool administrator)
    {
        // The branches look alike but cannot be merged as they stand: the uploader types name
        // their preview field differently, previewUI2 here and previewUI below. A change to one
        // role's wiring has to be repeated in the other.
        if (administrator)
        {
            var preview = root.AddComponent<ImagePreviewController2>();
            preview.imagePreview = raw;
            var uploader = root.AddComponent<CloudinaryUploader2>();
            uploader.previewUI2 = preview;
            uploader.previewImage = raw;
            (upload.uploader, upload.preview) = (uploader, preview);
        }
        else
        {
            var preview = root.AddComponent<ImagePreviewController>();
            preview.imagePreview = raw;
            var uploader = root.AddComponent<CloudinaryUploader>();
            uploader.previewUI = preview;
            uploader.previewImage = raw;
            (upload.uploader, upload.preview) = (uploader, preview);
        }
    }
}
