using System.Collections.Concurrent;
using Batik.Services.Storage;
using Batik.Services.Storage.Pictures;

namespace Batik.Services.Dashboard;

/// <summary>Motif and submission pictures from the storage bucket, and their tracking quality (rated once per stored content).</summary>
public sealed class DashboardPictures(ObjectStore store, IPictureQualityRater? rater = null)
{
    private readonly ConcurrentDictionary<string, PictureQuality?> _ratings = new(StringComparer.Ordinal);

    /// <summary>The stored object of a bucket path and its open bytes, or null for anything else (a web address, a bad or missing path).</summary>
    public Task<(StoredObject Record, PictureContent Content)?> OpenAsync(string? location, CancellationToken ct) =>
        PathOf(location) is { } path ? store.OpenAsync(path, ct) : Task.FromResult<(StoredObject, PictureContent)?>(null);

    public PictureQuality? QualityOf(string? location)
    {
        if (rater is null || PathOf(location) is not { } path || store.Find(path) is not { } record) return null;
        return _ratings.GetOrAdd(record.Path + "#" + record.Sha256, _ => Rate(path));
    }

    private static StoragePath? PathOf(string? location)
    {
        if (string.IsNullOrEmpty(location) || location.Contains("://", StringComparison.Ordinal)) return null;
        try { return StoragePath.Parse(location); }
        catch (StorageException) { return null; }
    }

    // The overview page is built synchronously; a picture is read once per stored content, then its rating is reused.
    private PictureQuality? Rate(StoragePath path)
    {
        try { return store.ReadAllAsync(path).GetAwaiter().GetResult() is { } bytes ? rater!.Rate(bytes) : null; }
        catch (IOException) { return null; }
    }
}
