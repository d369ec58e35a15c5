using Batik.Engine.Imaging;
using Batik.Engine.Platform;

namespace Batik.App.Kernel;

/// <summary>Small copies of the shipped catalogue pictures for menu entries, made once per process.</summary>
public static class MotifThumbnails
{
    private static readonly Dictionary<string, Picture?> Cache = new(StringComparer.Ordinal);

    /// <summary>The thumbnail of assets/catalogue/motifs/{fileName}, or null when it does not ship.</summary>
    public static Picture? Get(string fileName, int size = 96)
    {
        string key = fileName + "@" + size.ToString(System.Globalization.CultureInfo.InvariantCulture);
        lock (Cache)
        {
            if (Cache.TryGetValue(key, out var cached)) return cached;
            var full = PictureCodec.DecodeFile(Path.Combine(Application.AssetsPath, "catalogue", "motifs", Path.GetFileName(fileName)));
            var thumb = full == null ? null : PictureResampler.Resample(full, size, size);
            Cache[key] = thumb;
            return thumb;
        }
    }
}
