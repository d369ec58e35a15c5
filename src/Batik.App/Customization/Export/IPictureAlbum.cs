using Batik.Engine.Imaging;

namespace Batik.App.Customization.Export;

/// <summary>Where finished pictures go: a named album of PNG files. Reports once, on the main thread.</summary>
public interface IPictureAlbum
{
    bool Contains(string album, string fileName);

    /// <summary>Saves the picture as PNG; <paramref name="done"/> gets success and the saved path (or null).</summary>
    void Save(Picture picture, string album, string fileName, Action<bool, string?> done);
}
