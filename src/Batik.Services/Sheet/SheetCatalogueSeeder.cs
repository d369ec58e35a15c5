/*
 * Copies the stored motif list into sheet_rows once per database. Run first claims a marker row in
 * sheet_meta, and only the run that inserts it goes on to read the list through CatalogueText and
 * insert the motifs. Marker and rows use the same transaction, and the result is the number of
 * rows added.
 */
using Batik.Services.GameBackend.CloudScript;
using Batik.Services.GameBackend.Data;
using Batik.Services.Hosting;

namespace Batik.Services.Sheet;

/// <summary>
/// On the sheet's first start, mirrors the catalogue as it stands (the sample motifs), so edits of those
/// motifs find their rows. Later starts never seed again, whatever the rows then hold.
/// </summary>
public sealed class SheetCatalogueSeeder(ServicesDatabase db, TimeProvider time) : IServicesStartupTask
{
    public void Run() => db.Write((c, tx) =>
    {
        using (var seeded = c.CreateCommand())
        {
            seeded.Transaction = tx;
            seeded.CommandText = "INSERT INTO sheet_meta (key, value) VALUES ('seeded', '1') ON CONFLICT DO NOTHING";
            // Zero means the marker already existed; going on would bring back rows deleted since.
            if (seeded.ExecuteNonQuery() == 0) return 0;
        }
        int added = 0;
        // An absent or unreadable list yields no motifs, yet the marker stays.
        foreach (var motif in CatalogueText.Items(TitleDataStore.Get(c, tx, MotifListSeeder.Key)))
        {
            using var insert = c.CreateCommand();
            insert.Transaction = tx;
            insert.CommandText = "INSERT INTO sheet_rows (batik_id, nama, deskripsi, image_url, artist_id, created_at, updated_at) " +
                                 "VALUES (@id, @nama, @desk, @image, @artist, @created, @now) ON CONFLICT(batik_id) DO NOTHING";
            // The columns are NOT NULL, so a missing text is stored as an empty one.
            insert.Parameters.AddWithValue("@id", MotifCatalogue.Text(motif, "batikId") ?? "");
            insert.Parameters.AddWithValue("@nama", MotifCatalogue.Text(motif, "nama") ?? "");
            insert.Parameters.AddWithValue("@desk", MotifCatalogue.Text(motif, "deskripsi") ?? "");
            insert.Parameters.AddWithValue("@image", MotifCatalogue.Text(motif, "imageUrl") ?? "");
            insert.Parameters.AddWithValue("@artist", MotifCatalogue.Text(motif, "artistId") ?? "");
            insert.Parameters.AddWithValue("@created", MotifCatalogue.Text(motif, "createdAt") ?? "");
            insert.Parameters.AddWithValue("@now", time.GetUtcNow().ToUnixTimeMilliseconds());
            // A repeated batikId adds 0, as the first one keeps the row: ids A, B, A give 2.
            added += insert.ExecuteNonQuery();
        }
        return added;
    });
}
