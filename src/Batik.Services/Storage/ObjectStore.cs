using System.Security.Cryptography;
using Batik.Services.Hosting;
using System.Data.Common;

namespace Batik.Services.Storage;

/// <summary>
/// The bucket's files and their records. A file is written beside its destination under a temporary name and
/// renamed into place inside the record's transaction, so readers see the old object or the new one, never half.
/// </summary>
public sealed class ObjectStore
{
    public const string Bucket = "custom-batik";
    public const string SystemOwner = "system";
    private const string IncomingFolder = ".incoming";
    private readonly ServicesDatabase _db;
    private readonly TimeProvider _time;

    public ObjectStore(ServicesDatabase db, StorageOptions options, ServicesHostContext host, TimeProvider time)
    {
        _db = db;
        _time = time;
        Root = Path.GetFullPath(string.IsNullOrWhiteSpace(options.RootDir) ? Path.Combine(host.DataDir, "storage") : options.RootDir);
        BucketRoot = Path.Combine(Root, Bucket);
        Directory.CreateDirectory(BucketRoot);
        Directory.CreateDirectory(Path.Combine(Root, IncomingFolder));
    }

    /// <summary>Folder of every bucket and of incoming uploads.</summary>
    public string Root { get; }

    public string BucketRoot { get; }

    public StoredObject? Find(StoragePath path) => _db.Read(c =>
    {
        using var query = Command(c, null,
            "SELECT owner_id, content_type, size, sha256, created_at, updated_at FROM storage_objects WHERE bucket = @bucket AND path = @path");
        query.Parameters.AddWithValue("@bucket", Bucket);
        query.Parameters.AddWithValue("@path", path.Value);
        using var r = query.ExecuteReader();
        return r.Read() ? new StoredObject(Bucket, path.Value, r.GetString(0), r.GetString(1), r.GetInt64(2), r.GetString(3), r.GetInt64(4), r.GetInt64(5)) : null;
    });

    public string FileOf(StoragePath path) => path.FileUnder(BucketRoot);

    /// <summary>A fresh temporary file for an upload in progress; the caller deletes it when the upload fails.</summary>
    public string NewIncomingFile() => Path.Combine(Root, IncomingFolder, Guid.NewGuid().ToString("N") + ".part");

    /// <summary>
    /// Moves a fully received file into place and records it. <paramref name="mayStore"/> sees the current
    /// owner (null when new) under the write lock, so two uploads cannot race past the owner check; it throws
    /// to refuse, or returns false to leave the object as it is (the answer is then null).
    /// </summary>
    public Task<StoredObject?> CommitAsync(StoragePath path, string incomingFile, string ownerId, string contentType, long size, string sha256,
        Func<string?, bool> mayStore, CancellationToken ct) => _db.WriteAsync<StoredObject?>((c, tx) =>
    {
        string? currentOwner;
        long createdAt;
        using (var query = Command(c, tx, "SELECT owner_id, created_at FROM storage_objects WHERE bucket = @bucket AND path = @path"))
        {
            query.Parameters.AddWithValue("@bucket", Bucket);
            query.Parameters.AddWithValue("@path", path.Value);
            using var r = query.ExecuteReader();
            (currentOwner, createdAt) = r.Read() ? (r.GetString(0), r.GetInt64(1)) : (null, 0L);
        }
        if (!mayStore(currentOwner)) return null;

        long now = _time.GetUtcNow().ToUnixTimeMilliseconds();
        // The first uploader stays the owner when an administrator replaces the picture.
        string owner = currentOwner ?? ownerId;
        if (currentOwner is null) createdAt = now;
        using (var upsert = Command(c, tx,
                   "INSERT INTO storage_objects (bucket, path, owner_id, content_type, size, sha256, created_at, updated_at) " +
                   "VALUES (@bucket, @path, @owner, @type, @size, @sha, @created, @now) " +
                   "ON CONFLICT(bucket, path) DO UPDATE SET content_type = excluded.content_type, size = excluded.size, " +
                   "sha256 = excluded.sha256, updated_at = excluded.updated_at"))
        {
            upsert.Parameters.AddWithValue("@bucket", Bucket);
            upsert.Parameters.AddWithValue("@path", path.Value);
            upsert.Parameters.AddWithValue("@owner", owner);
            upsert.Parameters.AddWithValue("@type", contentType);
            upsert.Parameters.AddWithValue("@size", size);
            upsert.Parameters.AddWithValue("@sha", sha256);
            upsert.Parameters.AddWithValue("@created", createdAt);
            upsert.Parameters.AddWithValue("@now", now);
            upsert.ExecuteNonQuery();
        }
        string destination = FileOf(path);
        Directory.CreateDirectory(Path.GetDirectoryName(destination)!);
        File.Move(incomingFile, destination, overwrite: true);
        return new StoredObject(Bucket, path.Value, owner, contentType, size, sha256, createdAt, now);
    }, ct);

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

    /// <summary>Forgets an object and removes its file; returns whether there was one.</summary>
    public async Task<bool> DeleteAsync(StoragePath path)
    {
        bool removed = await _db.WriteAsync((c, tx) =>
        {
            using var delete = Command(c, tx, "DELETE FROM storage_objects WHERE bucket = @bucket AND path = @path");
            delete.Parameters.AddWithValue("@bucket", Bucket);
            delete.Parameters.AddWithValue("@path", path.Value);
            return delete.ExecuteNonQuery() > 0;
        }).ConfigureAwait(false);
        // The record goes first: a file left behind by a crash is unreachable, never a record without its file.
        string file = FileOf(path);
        if (File.Exists(file)) File.Delete(file);
        return removed;
    }

    private static DbCommand Command(DbConnection c, DbTransaction? tx, string sql)
    {
        var command = c.CreateCommand();
        command.Transaction = tx;
        command.CommandText = sql;
        return command;
    }
}
