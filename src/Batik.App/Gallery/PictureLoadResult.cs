using Batik.Engine.Imaging;

namespace Batik.App.Gallery;

/// <summary>A decoded picture, or the message that tells the player why there is none.</summary>
public sealed record PictureLoadResult(Picture? Picture, string Error)
{
    public bool Success => Picture != null;

    public static PictureLoadResult Loaded(Picture picture) => new(picture, "");
    public static PictureLoadResult Failed(string error) => new(null, error);
}
