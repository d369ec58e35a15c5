using Batik.Services.Hosting;

namespace Batik.Services.Storage;

/// <summary>Object records of the storage service. Times are Unix milliseconds (UTC).</summary>
public static class StorageSchema
{
    public static readonly SchemaMigration Migration = new("storage",
    [
        """
        CREATE TABLE storage_objects (
            bucket       TEXT NOT NULL,
            path         TEXT NOT NULL,
            owner_id     TEXT NOT NULL,
            content_type TEXT NOT NULL,
            size         INTEGER NOT NULL,
            sha256       TEXT NOT NULL,
            created_at   INTEGER NOT NULL,
            updated_at   INTEGER NOT NULL,
            PRIMARY KEY (bucket, path)
        ) WITHOUT ROWID;
        """,
    ]);
}
