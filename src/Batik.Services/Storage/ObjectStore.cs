using System.Security.Cryptography;
using Batik.Services.Hosting;
using Batik.Services.Storage.Pictures;
using System.Data.Common;

namespace Batik.Services.Storage;

/// <summary>
/// The bucket's objects: records in the services' database, bytes in the picture store. A picture is received
/// and checked in a local temporary file, staged in the picture store, and published inside the record's
/// transaction, so readers see the old object or the new one, never half; the record never names bytes that
/// are not there yet, nor outlives them.
/// </summary>
public sealed class ObjectStore
{
    public const string Bucket = "custom-batik";
    public const string SystemOwner = "system";
    private const string IncomingFolder = ".incoming";
    private const string Columns = "owner_id, content_type, size, sha256, created_at, updated_at, version";
    private readonly ServicesDatabase _db;
    private readonly TimeProvider _time;

    public ObjectStore(ServicesDatabase db, IPictureStore pictures, StorageOptions options, ServicesHostContext host, TimeProvider time)
    {
        _db = db;
        _time = time;
        Pictures = pictures;
        IncomingRoot = Path.Combine(options.RootFolder(host), IncomingFolder);
        Directory.CreateDirectory(IncomingRoot);
    }

    public IPictureStore Pictures { get; }

    /// <summary>Local folder of uploads being received; they reach the picture store only whole and checked.</summary>
    public string IncomingRoot { get; }

    public StoredObject? Find(StoragePath path) => _db.Read(c =>
    {
        using var query = Command(c, null, $"SELECT {Columns} FROM storage_objects WHERE bucket = @bucket AND path = @path");
        query.Parameters.AddWithValue("@bucket", Bucket);
        query.Parameters.AddWithValue("@path", path.Value);
        using var r = query.ExecuteReader();
        return r.Read()
            ? new StoredObject(Bucket, path.Value, r.GetString(0), r.GetString(1), r.GetInt64(2), r.GetString(3), r.GetInt64(4), r.GetInt64(5), r.GetString(6))
            : null;
    });

    /// <summary>The object's record and its open bytes, or null when either is missing; the caller disposes the content.</summary>
    public async Task<(StoredObject Record, PictureContent Content)?> OpenAsync(StoragePath path, CancellationToken ct)
    {
        // A replacement committed between reading the record and opening its bytes removes the version read; the
        // record read again names the new one.
        for (int attempt = 0; attempt < 2; attempt++)
        {
            if (Find(path) is not { } record) return null;
            if (await Pictures.OpenAsync(new PictureVersion(path, record.Version), ct).ConfigureAwait(false) is { } content) return (record, content);
        }
        return null;
    }

    /// <summary>The object's bytes, or null when there is none.</summary>
    public async Task<byte[]?> ReadAllAsync(StoragePath path, CancellationToken ct = default)
    {
        if (await OpenAsync(path, ct).ConfigureAwait(false) is not { } opened) return null;
        await using (opened.Content) return await opened.Content.ReadAllAsync(ct).ConfigureAwait(false);
    }

    /// <summary>A fresh temporary file for an upload in progress; the caller deletes it when the upload fails.</summary>
    public string NewIncomingFile() => Path.Combine(IncomingRoot, Guid.NewGuid().ToString("N") + ".part");

    /// <summary>
    /// Stores a fully received and checked file and records it. <paramref name="mayStore"/> sees the current
    /// owner (null when new) under the write lock, so two uploads cannot race past the owner check; it throws
    /// to refuse, or returns false to leave the object as it is (the answer is then null). The caller still
    /// deletes <paramref name="incomingFile"/> when it is left behind.
    /// </summary>
    public async Task<StoredObject?> CommitAsync(StoragePath path, string incomingFile, string ownerId, string contentType, long size, string sha256,
        Func<string?, bool> mayStore, CancellationToken ct)
    {
        var picture = new PictureVersion(path, Pictures.NewVersion());
        await Pictures.StageAsync(picture, incomingFile, ct).ConfigureAwait(false);
        (StoredObject Stored, string? Replaced)? committed = null;
        try
        {
            committed = await _db.WriteAsync((c, tx) =>
            {
                var current = Current(c, tx, path);
                if (!mayStore(current?.Owner)) return null;
                var stored = Record(c, tx, path, current, ownerId, contentType, size, sha256, picture.Version);
                Pictures.Publish(picture, incomingFile);
                return ((StoredObject, string?)?)(stored, current?.Version);
            }, ct).ConfigureAwait(false);
        }
        finally
        {
            if (committed is null) await Pictures.DiscardStagedAsync(picture).ConfigureAwait(false);
        }
        if (committed is not { } done) return null;
        var (result, replaced) = done;
        if (replaced is not null && replaced != picture.Version)
            await Pictures.DeleteAsync(new PictureVersion(path, replaced)).ConfigureAwait(false);
        return result;
    }

    private static (string Owner, long CreatedAt, string Version)? Current(DbConnection c, DbTransaction tx, StoragePath path)
    {
        using var query = Command(c, tx, "SELECT owner_id, created_at, version FROM storage_objects WHERE bucket = @bucket AND path = @path");
        query.Parameters.AddWithValue("@bucket", Bucket);
        query.Parameters.AddWithValue("@path", path.Value);
        using var r = query.ExecuteReader();
        return r.Read() ? (r.GetString(0), r.GetInt64(1), r.GetString(2)) : null;
    }

    private StoredObject Record(DbConnection c, DbTransaction tx, StoragePath path, (string Owner, long CreatedAt, string Version)? current,
        string ownerId, string contentType, long size, string sha256, string version)
    {
        long now = _time.GetUtcNow().ToUnixTimeMilliseconds();
        // The first uploader stays the owner when an administrator replaces the picture.
        string owner = current?.Owner ?? ownerId;
        long createdAt = current?.CreatedAt ?? now;
        using var upsert = Command(c, tx,
            $"INSERT INTO storage_objects (bucket, path, {Columns}) " +
            "VALUES (@bucket, @path, @owner, @type, @size, @sha, @created, @now, @version) " +
            "ON CONFLICT(bucket, path) DO UPDATE SET content_type = excluded.content_type, size = excluded.size, " +
            "sha256 = excluded.sha256, updated_at = excluded.updated_at, version = excluded.version");
        upsert.Parameters.AddWithValue("@bucket", Bucket);
        upsert.Parameters.AddWithValue("@path", path.Value);
        upsert.Parameters.AddWithValue("@owner", owner);
        upsert.Parameters.AddWithValue("@type", contentType);
        upsert.Parameters.AddWithValue("@size", size);
        upsert.Parameters.AddWithValue("@sha", sha256);
        upsert.Parameters.AddWithValue("@created", createdAt);
        upsert.Parameters.AddWithValue("@now", now);
        upsert.Parameters.AddWithValue("@version", version);
        upsert.ExecuteNonQuery();
        return new StoredObject(Bucket, path.Value, owner, contentType, size, sha256, createdAt, now, version);
    }

    /// <summary>Stores bytes owned by the system unless the path already has an object (seeding). Returns whether it stored.</summary>
    public async Task<bool> SeedAsync(StoragePath path, byte[] data, string contentType) =>
        Find(path) is null && await StoreNewAsync(path, data, contentType, SystemOwner).ConfigureAwait(false) is not null;

    /// <summary>Stores bytes made by the services themselves for <paramref name="ownerId"/>; null when the path is taken.</summary>
    public async Task<StoredObject?> StoreNewAsync(StoragePath path, byte[] data, string contentType, string ownerId)
    {
        string incoming = NewIncomingFile();
        var fileOptions = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows()) fileOptions.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        await using (var output = new FileStream(incoming, fileOptions)) await output.WriteAsync(data).ConfigureAwait(false);
        try
        {
            return await CommitAsync(path, incoming, ownerId, contentType, data.Length, Convert.ToHexStringLower(SHA256.HashData(data)),
                owner => owner is null, CancellationToken.None).ConfigureAwait(false);
        }
        finally
        {
            if (File.Exists(incoming)) File.Delete(incoming);
        }
    }

    /// <summary>Forgets an object and removes its bytes; returns whether there was one.</summary>
    public async Task<bool> DeleteAsync(StoragePath path)
    {
        string? version = await _db.WriteAsync((c, tx) =>
        {
            using var delete = Command(c, tx, "DELETE FROM storage_objects WHERE bucket = @bucket AND path = @path RETURNING version");
            delete.Parameters.AddWithValue("@bucket", Bucket);
            delete.Parameters.AddWithValue("@path", path.Value);
            return delete.ExecuteScalar() as string;
        }).ConfigureAwait(false);
        if (version is null) return false;
        // The record goes first: bytes left behind by a crash are unreachable, never a record without its bytes.
        await Pictures.DeleteAsync(new PictureVersion(path, version)).ConfigureAwait(false);
        return true;
    }

    private static DbCommand Command(DbConnection c, DbTransaction? tx, string sql)
    {
        var command = c.CreateCommand();
        command.Transaction = tx;
        command.CommandText = sql;
        return command;
    }
}
