namespace Batik.Services.Dashboard;

/// <summary>
/// Rates how well a picture can be recognised by the app's image tracker. The services cannot reach the
/// tracker themselves; the program that hosts them registers one (the desktop app does), otherwise the
/// dashboard shows the catalogue unrated.
/// </summary>
public interface IPictureQualityRater
{
    /// <summary>Null when the bytes are not a picture.</summary>
    PictureQuality? Rate(byte[] encodedPicture);
}
