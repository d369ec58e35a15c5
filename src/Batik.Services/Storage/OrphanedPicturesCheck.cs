using System.Globalization;
using Batik.Services.Hosting;
using Microsoft.Extensions.Logging;

namespace Batik.Services.Storage;

/// <summary>
/// A database that was deleted or emptied while stored pictures remain would start as an empty bucket and
/// later overwrite those files. The pictures are moved aside, kept, and the operator is told loudly.
/// </summary>
public sealed class OrphanedPicturesCheck(ObjectStore store, ServicesDatabase db, TimeProvider time, ILogger<OrphanedPicturesCheck> log)
    : IServicesStartupTask
{
    public const string FolderPrefix = "orphaned-";

    public void Run()
    {
        if (HasRecords() || !Directory.EnumerateFiles(store.BucketRoot, "*", SearchOption.AllDirectories).Any()) return;
        int count = Directory.EnumerateFiles(store.BucketRoot, "*", SearchOption.AllDirectories).Count();
        string aside = Path.Combine(store.Root, FolderPrefix + time.GetUtcNow().ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture));
        Directory.CreateDirectory(aside);
        Directory.Move(store.BucketRoot, Path.Combine(aside, ObjectStore.Bucket));
        Directory.CreateDirectory(store.BucketRoot);
        log.LogError(
            "The database has no record of the {Count} stored pictures in {Bucket} (was {Database} deleted or emptied?). " +
            "They are kept, moved to {Aside}; restore the database from a backup to use them again",
            count, store.BucketRoot, ServicesDatabase.FileName, aside);
    }

    private bool HasRecords() => db.Read(c =>
    {
        using var query = c.CreateCommand();
        query.CommandText = "SELECT 1 FROM storage_objects LIMIT 1";
        return query.ExecuteScalar() is not null;
    });
}
