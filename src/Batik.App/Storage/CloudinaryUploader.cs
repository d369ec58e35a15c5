using System.Collections;
using System.Globalization;
using Batik.Engine;
using Batik.Engine.Core;
using Batik.Engine.Imaging;
using Batik.Engine.UI;

namespace Batik.App.Storage;

/// <summary>
/// Upload component of the artist screens: previews a picked picture and uploads picture bytes through
/// <see cref="SupabaseStorage"/> (the name is historical; nothing else is involved).
/// </summary>
public sealed class CloudinaryUploader : Component
{
    public ImagePreviewController? previewUI;

    /// <summary>The last preview picture; kept until the next <see cref="SetPreview"/>.</summary>
    public Picture? previewTexture;

    /// <summary>Folder inside the bucket for generated paths.</summary>
    public string uploadFolder = "motifs";

    public RawImage? previewImage;

    /// <summary>Uploads to "{uploadFolder}/{new GUID}.png".</summary>
    public IEnumerator UploadImage(byte[]? imageBytes, Action<string>? onSuccess, Action<string>? onError)
        => UploadImage(imageBytes, string.Format(CultureInfo.InvariantCulture, "{0}/{1:N}.png", uploadFolder, Guid.NewGuid()), onSuccess, onError);

    /// <summary>Uploads to <paramref name="path"/>; <paramref name="onSuccess"/> receives the stored object path.</summary>
    public IEnumerator UploadImage(byte[]? imageBytes, string path, Action<string>? onSuccess, Action<string>? onError)
    {
        var done = new StorageCallbacks<string>(onSuccess, onError, "UploadImage");
        Log.Info("✅ UploadImage() MASUK -> " + path);
        if (imageBytes == null || imageBytes.Length == 0)
        {
            done.Fail("Image bytes kosong.");
            yield break;
        }
        yield return SupabaseStorage.Instance.UploadBytes(imageBytes, path, stored =>
        {
            Log.Info("🌟 Path dari Supabase: " + stored);
            done.Succeed(stored);
        }, message =>
        {
            Log.Error("⛔ Supabase upload error: " + message);
            done.Fail(message);
        });
    }

    public void SetPreview(byte[] imageBytes)
    {
        // An undecodable file leaves a 2 by 2 placeholder, as an empty texture would.
        previewTexture = PictureCodec.Decode(imageBytes ?? [], 4096 * 4096) ?? new Picture(2, 2);
        if (previewUI == null)
        {
            Log.Warning("previewUI is not assigned on CloudinaryUploader.");
            return;
        }
        previewUI.ShowImage(previewTexture);
    }

    public void ClearPreview()
    {
        if (previewImage != null) previewImage.Picture = null;
    }
}
