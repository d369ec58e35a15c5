using System.Collections.Concurrent;
using Batik.Services.Storage;

namespace Batik.Services.Dashboard;

/// <summary>Motif and submission pictures from the storage bucket, and their tracking quality (rated once per stored content).</summary>
public sealed class DashboardPictures(ObjectStore store, IPictureQualityRater? rater = null)
{
    private readonly ConcurrentDictionary<string, PictureQuality?> _ratings = new(StringComparer.Ordinal);

    /// <summary>The stored object of a bucket path, or null for anything else (a web address, a bad or missing path).</summary>
    public (StoredObject Record, string File)? Find(string? location)
    {
        if (string.IsNullOrEmpty(location) || location.Contains("://", StringComparison.Ordinal)) return null;
        try
        {
            var path = StoragePath.Parse(location);
            return store.Find(path) is { } record ? (record, store.FileOf(path)) : null;
        }
        catch (StorageException)
        {
            return null;
        }
    }

    public PictureQuality? QualityOf(string? location)
    {
        if (rater is null || Find(location) is not { } found) return null;
        return _ratings.GetOrAdd(found.Record.Path + "#" + found.Record.Sha256, _ => Rate(found.File));
    }

    private PictureQuality? Rate(string file)
    {
        try { return rater!.Rate(File.ReadAllBytes(file)); }
        catch (IOException) { return null; }
    }
}
