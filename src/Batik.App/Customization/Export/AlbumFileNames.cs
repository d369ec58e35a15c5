using System.Globalization;

namespace Batik.App.Customization.Export;

/// <summary>
/// Names of the pictures saved to the album: a prefix, the local time to the second and ".png". Two saves within
/// one second would share that name and the second would replace the first, so a repeated name gets "_2", "_3", ...
/// until it is neither issued before in this run nor already in the album.
/// </summary>
public sealed class AlbumFileNames
{
    public const string CustomizationPrefix = "BatikCustomization_";
    public const string ColouringPrefix = "BatikColour_";

    private readonly HashSet<string> _issued = new(StringComparer.OrdinalIgnoreCase);

    /// <summary>The names this run hands out (one set for the whole app, since every screen saves to one album).</summary>
    public static AlbumFileNames Shared { get; } = new();

    public string Next(string prefix, DateTime localTime, Func<string, bool>? existsInAlbum = null)
    {
        string stem = prefix + localTime.ToString("yyyyMMdd_HHmmss", CultureInfo.InvariantCulture);
        string name = stem + ".png";
        for (int n = 2; _issued.Contains(name) || (existsInAlbum?.Invoke(name) ?? false); n++)
            name = stem + "_" + n.ToString(CultureInfo.InvariantCulture) + ".png";
        _issued.Add(name);
        return name;
    }
}
