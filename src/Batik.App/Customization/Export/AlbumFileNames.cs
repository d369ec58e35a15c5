using System.Globalization;

namespace Batik.App.Customization.Export;

/// <summary>
/// Names of the pictures saved to the album: a prefix, the local time to the second and ".png". The album never
/// replaces a picture (a taken name gets a suffix), so two saves within one second both stay.
/// </summary>
public static class AlbumFileNames
{
    public const string CustomizationPrefix = "BatikCustomization_";
    public const string ColouringPrefix = "BatikColour_";

    public static string For(string prefix, DateTime localTime)
        => prefix + localTime.ToString("yyyyMMdd_HHmmss", CultureInfo.InvariantCulture) + ".png";
}
