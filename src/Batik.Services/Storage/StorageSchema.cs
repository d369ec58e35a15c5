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
        // The version names the picture's bytes in a store that cannot replace in place (an S3 bucket).
        "ALTER TABLE storage_objects ADD COLUMN version TEXT NOT NULL DEFAULT '';",
    ]);
}
