namespace Batik.App.Gallery;

/// <summary>The answer of an album save: the path written, or the message for the player.</summary>
public sealed record AlbumSaveResult(bool Success, string Path, string Error)
{
    public static AlbumSaveResult Saved(string path) => new(true, path, "");
    public static AlbumSaveResult Failed(string error) => new(false, "", error);
}
