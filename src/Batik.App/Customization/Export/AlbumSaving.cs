using Batik.App.Feedback;
using Batik.App.Gallery;
using Batik.Engine;
using Batik.Engine.Imaging;

namespace Batik.App.Customization.Export;

/// <summary>Saving a finished picture to the album under prefix + time and telling the player how it went.</summary>
public static class AlbumSaving
{
    /// <summary>Starts the save (the picture must not change until it answers); returns the file name asked for.</summary>
    public static string Save(DeviceGallery gallery, Picture picture, string prefix, string logTag, Action<bool>? done = null)
    {
        string name = AlbumFileNames.For(prefix, DateTime.Now);
        gallery.SaveToAlbum(picture, name, result =>
        {
            if (result.Success) Log.Info(logTag + " Hasil tersimpan: " + result.Path);
            else Log.Warning(logTag + " Hasil gagal disimpan.");
            ShowResult(result.Success);
            done?.Invoke(result.Success);
        });
        return name;
    }

    public static void ShowResult(bool success)
    {
        var toast = PopupToast.Find();
        if (toast == null) return;
        if (success) toast.ShowSuccessSave();
        else toast.ShowFailedSave();
    }
}
