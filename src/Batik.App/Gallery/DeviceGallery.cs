using Batik.Engine.Imaging;
using Batik.Engine.UI;

namespace Batik.App.Gallery;

/// <summary>
/// The gallery as screens use it: pick a file with a title and a type filter, pick and decode a picture with
/// the size limit, save a picture into the album. One per app run, built from the stored gallery settings.
/// </summary>
public sealed class DeviceGallery
{
    private readonly UiTheme _theme;

    public GallerySettings Settings { get; }
    public GalleryPictureLoader Loader { get; }
    public GalleryAlbum Album { get; }

    public DeviceGallery(GallerySettings settings, UiTheme theme)
    {
        Settings = settings;
        _theme = theme;
        Loader = new GalleryPictureLoader(settings.MaxPictureSide);
        Album = new GalleryAlbum(settings.AlbumFolder);
    }

    /// <summary>Opens the picker; <paramref name="done"/> gets the chosen path, or null when cancelled.</summary>
    public FilePickerPanel PickFile(string title, FileTypeFilter filter, Action<string?> done, IReadOnlyList<string>? folders = null)
    {
        folders ??= ReferenceEquals(filter, FileTypeFilter.Videos) ? Settings.VideoFolders : Settings.PictureFolders;
        return FilePickerPanel.Open(new FilePickerRequest(title, folders, filter), _theme, done);
    }

    /// <summary>
    /// Picks a picture ("image/*" or a narrower type) and decodes it on a worker with the size limit.
    /// <paramref name="done"/> gets null when the player cancelled, else the picture or the failure message.
    /// </summary>
    public FilePickerPanel PickPicture(string title, string mimeFilter, Action<PictureLoadResult?> done)
        => PickFile(title, FileTypeFilter.FromMime(mimeFilter), path =>
        {
            if (path == null) done(null);
            else Loader.LoadAsync(path, done);
        });

    /// <summary>Saves into the album as PNG on a worker; the answer comes on the main thread.</summary>
    public void SaveToAlbum(Picture picture, string fileName, Action<AlbumSaveResult> done)
        => Album.SavePngAsync(picture, fileName, done);
}
