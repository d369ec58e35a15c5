using Batik.App.Catalogue;
using Batik.Engine.Imaging;
using Batik.Engine.Platform;

namespace Batik.App.ARScan;

/// <summary>The sample catalogue that ships with the app (assets/catalogue), for the simulated camera and previews.</summary>
public static class ShippedCatalogue
{
    public static List<MotifItem> Motifs()
    {
        var path = Path.Combine(Application.AssetsPath, "catalogue", "motifs.json");
        if (!File.Exists(path)) return new List<MotifItem>();
        return CatalogueJson.ParseObjectForm(File.ReadAllText(path))?.items ?? new List<MotifItem>();
    }

    /// <summary>The shipped picture of a motif whose imageUrl is a storage path ("motifs/x.png"), or null.</summary>
    public static Picture? PictureOf(MotifItem? motif)
    {
        var url = motif?.imageUrl;
        if (string.IsNullOrEmpty(url) || url.Contains("://", StringComparison.Ordinal) || url.Contains("..", StringComparison.Ordinal)) return null;
        var path = Path.Combine(Application.AssetsPath, "catalogue", url.TrimStart('/'));
        return File.Exists(path) ? PictureCodec.DecodeFile(path) : null;
    }
}
