/*
 * Reads and changes the rows of sheet_rows, one per batikId. List goes through the database's
 * Read, while adding, editing and deleting go through WriteAsync, the last two by way of
 * ChangeAsync. The count of affected rows decides the outcome: zero raises SheetRefusal inside the
 * write, for a duplicate id on adding and an unknown id otherwise. Adds and edits stamp updated_at
 * from the injected clock.
 */
using Batik.Services.Hosting;
using System.Data.Common;

namespace Batik.Services.Sheet;

/// <summary>The mirror's rows in the services' database. Every change is one write; a refused one changes nothing.</summary>
public sealed class SheetRowStore
{
    /// <summary>
    /// List reads these by position, 0 to 7, so the order here must match its Get calls and the
    /// SheetRow constructor.
    /// </summary>
    private const string Columns = "row_no, batik_id, nama, deskripsi, image_url, artist_id, created_at, updated_at";
    private readonly ServicesDatabase _db;
    private readonly TimeProvider _time;

    public SheetRowStore(ServicesDatabase db, TimeProvider time)
    {
        _db = db;
        _time = time;
    }

    public IReadOnlyList<SheetRow> List() => _db.Read(c =>
    {
        // row_no is an autoincrement key, so the list runs from the oldest row to the newest.
        using var query = Command(c, null, $"SELECT {Columns} FROM sheet_rows ORDER BY row_no");
        using var r = query.ExecuteReader();
        var rows = new List<SheetRow>();
        while (r.Read())
            rows.Add(new SheetRow(r.GetInt64(0), r.GetString(1), r.GetString(2), r.GetString(3), r.GetString(4), r.GetString(5), r.GetString(6), r.GetInt64(7)));
        return rows;
    });

    /// <summary>
    /// Leaves an existing row as it is: the conflict clause gives a count of 0 rather than a
    /// database error, and that count becomes the refusal.
    /// </summary>
    public Task AddAsync(string batikId, string nama, string deskripsi, string imageUrl, string artistId, string createdAt) =>
        _db.WriteAsync((c, tx) =>
        {
            using var insert = Command(c, tx,
                "INSERT INTO sheet_rows (batik_id, nama, deskripsi, image_url, artist_id, created_at, updated_at) " +
                "VALUES (@id, @nama, @desk, @image, @artist, @created, @now) ON CONFLICT(batik_id) DO NOTHING");
            insert.Parameters.AddWithValue("@id", batikId);
            insert.Parameters.AddWithValue("@nama", nama);
            insert.Parameters.AddWithValue("@desk", deskripsi);
            insert.Parameters.AddWithValue("@image", imageUrl);
            insert.Parameters.AddWithValue("@artist", artistId);
            insert.Parameters.AddWithValue("@created", createdAt);
            insert.Parameters.AddWithValue("@now", Now());
            if (insert.ExecuteNonQuery() == 0) throw new SheetRefusal($"a row for batikId {batikId} already exists");
            return 0;
        });

    /// <summary>Sets title and description, and the picture when one is given (an empty one keeps the row's).</summary>
    public Task EditAsync(string batikId, string nama, string deskripsi, string imageUrl) =>
        ChangeAsync(batikId,
            "UPDATE sheet_rows SET nama = @nama, deskripsi = @desk, image_url = CASE WHEN @image = '' THEN image_url ELSE @image END, " +
            "updated_at = @now WHERE batik_id = @id",
            ("@nama", nama), ("@desk", deskripsi), ("@image", imageUrl));

    /// <summary>
    /// Unlike EditAsync, this stores an empty imageUrl as given: a row holding "a.png" loses its
    /// picture here but would keep it there.
    /// </summary>
    public Task EditPictureAsync(string batikId, string imageUrl) =>
        ChangeAsync(batikId, "UPDATE sheet_rows SET image_url = @image, updated_at = @now WHERE batik_id = @id", ("@image", imageUrl));

    public Task DeleteAsync(string batikId) =>
        ChangeAsync(batikId, "DELETE FROM sheet_rows WHERE batik_id = @id");

    private Task ChangeAsync(string batikId, string sql, params (string Name, string Value)[] values) =>
        _db.WriteAsync((c, tx) =>
        {
            using var change = Command(c, tx, sql);
            change.Parameters.AddWithValue("@id", batikId);
            // Bound for the delete too, whose text does not name it.
            change.Parameters.AddWithValue("@now", Now());
            foreach (var (name, value) in values) change.Parameters.AddWithValue(name, value);
            if (change.ExecuteNonQuery() == 0) throw new SheetRefusal($"no row for batikId {batikId}");
            return 0;
        });

    /// <summary>
    /// Unix milliseconds in UTC, the unit SheetCsv converts back into a date.
    /// </summary>
    private long Now() => _time.GetUtcNow().ToUnixTimeMilliseconds();

    /// <summary>
    /// The transaction is null for reads; a write passes the one it was given, so that its command
    /// runs inside it.
    /// </summary>
    private static DbCommand Command(DbConnection c, DbTransaction? tx, string sql)
    {
        var command = c.CreateCommand();
        command.Transaction = tx;
        command.CommandText = sql;
        return command;
    }
}
