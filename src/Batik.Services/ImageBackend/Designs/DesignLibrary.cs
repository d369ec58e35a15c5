/*
 * Keeps a design in two places, a row in image_designs and a PNG in the object store, joined by
 * the row's object_path. Saving goes through Draft, which checks and normalises the client's
 * input, and then SaveAsync, which stores the picture and inserts the row. No transaction spans
 * both stores, so the order of steps matters: the picture is written before its row and removed
 * after it. A failure in between can then leave a picture without a row, but not a row whose
 * picture was never stored.
 */
using System.Security.Cryptography;
using Batik.Services.Hosting;
using Batik.Services.ImageBackend.Extraction;
using Batik.Services.Storage;
using System.Data.Common;

namespace Batik.Services.ImageBackend.Designs;

/// <summary>
/// The players' saved designs: records in the services' database, pictures in the services' object store under
/// "designs/", where no client can name them. Every query is scoped to the owner, so another player's design
/// is indistinguishable from one that does not exist.
/// </summary>
public sealed class DesignLibrary
{
    public const string DefaultName = "Custom Batik";
    private const int MaxTagLength = 64;
    private readonly ServicesDatabase _db;
    private readonly ObjectStore _objects;
    private readonly TimeProvider _time;

    public DesignLibrary(ServicesDatabase db, ObjectStore objects, TimeProvider time)
    {
        _db = db;
        _objects = objects;
        _time = time;
    }

    /// <summary>Checks what the client sent; 400 for a name that is too long or an unknown mode.</summary>
    public static DesignDraft Draft(string ownerId, SaveDesignBody body, ExtractionOptions options)
    {
        // The length is measured after trimming, so surrounding spaces don't count against the
        // limit. A missing or blank name becomes the default instead of an error.
        string name = string.IsNullOrWhiteSpace(body.Name) ? DefaultName : body.Name.Trim();
        if (name.Length > options.MaxDesignNameLength || name.Any(char.IsControl))
            throw ImagingException.BadRequest($"name must be at most {options.MaxDesignNameLength} printable characters");
        string mode = body.DesignData?.ExtractionMode ?? ExtractionMode.Contour;
        if (!ExtractionMode.IsKnown(mode)) throw ImagingException.BadRequest("design_data.extraction_mode must be \"opencv\" or \"sam2\"");
        // Sizes are only recorded, so a missing or negative one becomes 0 and does not refuse the
        // save.
        int width = Math.Max(0, body.DesignData?.ImageWidth ?? 0), height = Math.Max(0, body.DesignData?.ImageHeight ?? 0);
        return new DesignDraft(ownerId, name, mode, width, height, Tag(body.Metadata?.Client), Tag(body.Metadata?.EngineVersion));
    }

    /// <summary>
    /// Expects a draft from Draft, since the values are stored here without another check. The
    /// returned record is the same one that was inserted.
    /// </summary>
    public async Task<DesignRecord> SaveAsync(DesignDraft draft, byte[] png)
    {
        // 16 random bytes give 32 lowercase hex digits, used both as the row's id and as the
        // picture's file name.
        string id = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));
        var path = StoragePath.ParseSigned(StoragePath.DesignsFolder + "/" + id + ".png");
        // Null means the path is already occupied. Stopping here keeps the existing picture,
        // because the clean-up delete below is not reached.
        if (await _objects.StoreNewAsync(path, png, "image/png", draft.OwnerId).ConfigureAwait(false) is null)
            throw new InvalidOperationException("a fresh design id was already taken");
        var record = new DesignRecord(id, draft.OwnerId, draft.Name, draft.Mode, draft.ImageWidth, draft.ImageHeight, draft.Client,
            draft.EngineVersion, path.Value, _time.GetUtcNow().ToUnixTimeMilliseconds());
        try
        {
            await _db.WriteAsync((c, tx) => Insert(c, tx, record)).ConfigureAwait(false);
        }
        catch
        {
            // Without its row the picture could not be listed or deleted through this class, so it
            // is removed before the insert's error is passed on.
            await _objects.DeleteAsync(path).ConfigureAwait(false);
            throw;
        }
        return record;
    }

    /// <summary>The owner's designs, newest first, and how many they have in all.</summary>
    public (IReadOnlyList<DesignRecord> Page, int Total) List(string ownerId, int limit, int offset) => _db.Read(c =>
    {
        // Counted separately because the page query returns at most limit rows. With 65 designs,
        // limit 30 and offset 60, the page holds 5 rows and the total is still 65.
        using var count = Command(c, null, "SELECT COUNT(*) FROM image_designs WHERE owner_id = @owner");
        count.Parameters.AddWithValue("@owner", ownerId);
        int total = Convert.ToInt32(count.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture);
        // The id breaks ties between designs created in the same millisecond; without it their
        // order could change between queries and a design could be repeated or skipped across
        // pages. The reader below takes columns by position, so this list and the GetString and
        // GetInt calls must change together.
        using var page = Command(c, null,
            "SELECT id, owner_id, name, extraction_mode, image_width, image_height, client, engine_version, object_path, created_at " +
            "FROM image_designs WHERE owner_id = @owner ORDER BY created_at DESC, id LIMIT @limit OFFSET @offset");
        page.Parameters.AddWithValue("@owner", ownerId);
        page.Parameters.AddWithValue("@limit", limit);
        page.Parameters.AddWithValue("@offset", offset);
        using var r = page.ExecuteReader();
        var rows = new List<DesignRecord>();
        while (r.Read())
            rows.Add(new DesignRecord(r.GetString(0), r.GetString(1), r.GetString(2), r.GetString(3), r.GetInt32(4), r.GetInt32(5),
                r.GetString(6), r.GetString(7), r.GetString(8), r.GetInt64(9)));
        return ((IReadOnlyList<DesignRecord>)rows, total);
    });

    /// <summary>Deletes the owner's design and its picture; false when the owner has no design with that id.</summary>
    public async Task<bool> DeleteAsync(string ownerId, string id)
    {
        string? objectPath = await _db.WriteAsync((c, tx) =>
        {
            // One statement checks the owner, removes the row and returns the picture's path. When
            // no row matches, ExecuteScalar gives null, which becomes the false result.
            using var delete = Command(c, tx, "DELETE FROM image_designs WHERE id = @id AND owner_id = @owner RETURNING object_path");
            delete.Parameters.AddWithValue("@id", id);
            delete.Parameters.AddWithValue("@owner", ownerId);
            return delete.ExecuteScalar() as string;
        }).ConfigureAwait(false);
        if (objectPath is null) return false;
        // Runs only after the write has finished, so a failed database delete leaves the picture
        // in place for the row that still refers to it.
        await _objects.DeleteAsync(StoragePath.ParseSigned(objectPath)).ConfigureAwait(false);
        return true;
    }

    private static int Insert(DbConnection c, DbTransaction tx, DesignRecord d)
    {
        using var insert = Command(c, tx,
            "INSERT INTO image_designs (id, owner_id, name, extraction_mode, image_width, image_height, client, engine_version, object_path, created_at) " +
            "VALUES (@id, @owner, @name, @mode, @w, @h, @client, @engine, @path, @created)");
        insert.Parameters.AddWithValue("@id", d.Id);
        insert.Parameters.AddWithValue("@owner", d.OwnerId);
        insert.Parameters.AddWithValue("@name", d.Name);
        insert.Parameters.AddWithValue("@mode", d.Mode);
        insert.Parameters.AddWithValue("@w", d.ImageWidth);
        insert.Parameters.AddWithValue("@h", d.ImageHeight);
        insert.Parameters.AddWithValue("@client", d.Client);
        insert.Parameters.AddWithValue("@engine", d.EngineVersion);
        insert.Parameters.AddWithValue("@path", d.ObjectPath);
        insert.Parameters.AddWithValue("@created", d.CreatedAt);
        return insert.ExecuteNonQuery();
    }

    /// <summary>
    /// Cleans free text from the client without refusing it: null becomes "", control characters
    /// are dropped, and the rest is cut to 64 characters, so 70 letters keep their first 64. The
    /// cut comes last, so dropped characters don't use up the length.
    /// </summary>
    private static string Tag(string? text)
    {
        string value = (text ?? "").Trim();
        value = new string(value.Where(ch => !char.IsControl(ch)).ToArray());
        return value.Length > MaxTagLength ? value[..MaxTagLength] : value;
    }

    /// <summary>
    /// Writes pass their transaction so the command runs inside it; reads pass null. Values go in
    /// as parameters, never into the SQL text. The caller disposes the command.
    /// </summary>
    private static DbCommand Command(DbConnection c, DbTransaction? tx, string sql)
    {
        var command = c.CreateCommand();
        command.Transaction = tx;
        command.CommandText = sql;
        return command;
    }
}
