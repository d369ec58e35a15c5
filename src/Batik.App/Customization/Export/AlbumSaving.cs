using Batik.App.Feedback;
using Batik.Engine;
using Batik.Engine.Imaging;

namespace Batik.App.Customization.Export;

/// <summary>Saving a finished picture under a fresh name and telling the player how it went.</summary>
public static class AlbumSaving
{
    /// <summary>Saves under prefix + time; logs with the given tag and shows the save toast. Returns the file name used.</summary>
    public static string Save(IPictureAlbum album, Picture picture, string albumName, string prefix, string logTag, Action<bool>? done = null)
    {
        string name = AlbumFileNames.Shared.Next(prefix, DateTime.Now, n => album.Contains(albumName, n));
        album.Save(picture, albumName, name, (ok, path) =>
        {
            if (ok) Log.Info(logTag + " Hasil tersimpan: " + path);
            else Log.Warning(logTag + " Hasil gagal disimpan.");
            ShowResult(ok);
            done?.Invoke(ok);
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
