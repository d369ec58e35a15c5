using System.Globalization;
using Batik.Services.Hosting;
using Microsoft.Extensions.Logging;

namespace Batik.Services.Storage;

/// <summary>
/// A database that was deleted or emptied while stored pictures remain would start as an empty bucket and
/// later overwrite those pictures. The picture store keeps them out of the way, and the operator is told loudly.
/// </summary>
public sealed class OrphanedPicturesCheck(ObjectStore store, ServicesDatabase db, TimeProvider time, ILogger<OrphanedPicturesCheck> log)
    : IServicesStartupTask
{
    public const string FolderPrefix = "orphaned-";

    public void Run()
    {
        if (HasRecords()) return;
        string asideName = FolderPrefix + time.GetUtcNow().ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        if (store.Pictures.KeepUnrecordedAsync(asideName, CancellationToken.None).GetAwaiter().GetResult() is not { } found) return;
        log.LogError(
            "The database has no record of the {Count} stored pictures in {Location} (was {Database} deleted or emptied?). " +
            "They are kept, {KeptAt}; restore the database from a backup to use them again",
            found.Count, found.FoundIn, db.IsShared ? "the shared database" : ServicesDatabase.FileName, found.KeptAt);
    }

    private bool HasRecords() => db.Read(c =>
    {
        using var query = c.CreateCommand();
        query.CommandText = "SELECT 1 FROM storage_objects LIMIT 1";
        return query.ExecuteScalar() is not null;
    });
}
