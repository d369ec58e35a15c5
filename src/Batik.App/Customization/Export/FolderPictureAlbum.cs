/*
 * Keeps each album as a subfolder of one root folder, and encodes, writes and answers on the
 * calling thread before Save returns.
 */
using Batik.Engine.Imaging;
using Batik.Engine.Platform;
using Batik.Engine.Settings;

namespace Batik.App.Customization.Export;

/// <summary>Albums as folders of PNG files under the app's persistent-data folder.</summary>
public sealed class FolderPictureAlbum : IPictureAlbum
{
    private readonly string _root;

    public FolderPictureAlbum(string? root = null) => _root = root ?? Path.Combine(Application.PersistentDataPath, "Albums");

    public string FolderOf(string album) => Path.Combine(_root, album);

    public bool Contains(string album, string fileName) => File.Exists(Path.Combine(FolderOf(album), fileName));

    public void Save(Picture picture, string album, string fileName, Action<bool, string?> done)
    {
        string path = Path.Combine(FolderOf(album), fileName);
        try
        {
            Directory.CreateDirectory(FolderOf(album));
            AtomicFile.WriteAllBytes(path, PictureCodec.EncodePng(picture));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Only I/O and access errors become a failed answer; any other exception reaches the
            // caller and done is not called.
            done(false, null);
            return;
        }
        // Called outside the try, so an IOException thrown by the callback cannot trigger a second
        // answer.
        done(true, path);
    }
}
