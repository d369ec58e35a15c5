using Batik.Services.Hosting;

namespace Batik.Services.Sheet;

/// <summary>Rows of the catalogue mirror, in the order they were added. Times are Unix milliseconds (UTC).</summary>
public static class SheetSchema
{
    public static readonly SchemaMigration Migration = new("sheet",
    [
        """
        CREATE TABLE sheet_rows (
            row_no      INTEGER PRIMARY KEY AUTOINCREMENT,
            batik_id    TEXT NOT NULL UNIQUE,
            nama        TEXT NOT NULL,
            deskripsi   TEXT NOT NULL,
            image_url   TEXT NOT NULL,
            artist_id   TEXT NOT NULL,
            created_at  TEXT NOT NULL,
            updated_at  INTEGER NOT NULL
        );
        """,
        """
        CREATE TABLE sheet_meta (
            key   TEXT PRIMARY KEY,
            value TEXT NOT NULL
        ) WITHOUT ROWID;
        """,
    ]);
}
