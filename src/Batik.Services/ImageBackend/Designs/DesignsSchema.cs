/*
 * Holds the SQL that creates the table of saved designs as one named migration, which
 * AddExtraction registers; UnrecordedDesignsCleanup compares stored pictures with this table's
 * object_path column.
 */
using Batik.Services.Hosting;

namespace Batik.Services.ImageBackend.Designs;

/// <summary>Saved designs of the extraction panel. The picture lives in the object store under <see cref="DesignRecord.ObjectPath"/>.</summary>
public static class DesignsSchema
{
    /// <summary>
    /// The index keeps one owner's rows newest first, with id settling the order of equal
    /// created_at values.
    /// </summary>
    public static readonly SchemaMigration Migration = new("imaging-designs",
    [
        """
        CREATE TABLE image_designs (
            id              TEXT NOT NULL PRIMARY KEY,
            owner_id        TEXT NOT NULL,
            name            TEXT NOT NULL,
            extraction_mode TEXT NOT NULL,
            image_width     INTEGER NOT NULL,
            image_height    INTEGER NOT NULL,
            client          TEXT NOT NULL,
            engine_version  TEXT NOT NULL,
            object_path     TEXT NOT NULL,
            created_at      INTEGER NOT NULL
        ) WITHOUT ROWID;
        CREATE INDEX image_designs_by_owner ON image_designs (owner_id, created_at DESC, id);
        """,
    ]);
}
