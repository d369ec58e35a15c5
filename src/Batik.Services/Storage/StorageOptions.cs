namespace Batik.Services.Storage;

/// <summary>Settings of the storage service, bound from the configuration section "Storage".</summary>
public sealed class StorageOptions
{
    /// <summary>Base address of the game backend whose server-to-server ticket check vouches for players; empty means this process's own "/gamebackend".</summary>
    public string GameBackendUrl { get; set; } = "";

    /// <summary>
    /// Folder holding the bucket's files (or, with an object store, only the uploads being received); empty means
    /// "storage" inside the data folder.
    /// </summary>
    public string RootDir { get; set; } = "";

    /// <summary>The folder <see cref="RootDir"/> names, or "storage" inside the data folder.</summary>
    public string RootFolder(Hosting.ServicesHostContext host) =>
        Path.GetFullPath(string.IsNullOrWhiteSpace(RootDir) ? Path.Combine(host.DataDir, "storage") : RootDir);

    public int UploadUrlLifetimeSeconds { get; set; } = 5 * 60;

    public int DownloadUrlLifetimeSeconds { get; set; } = 15 * 60;

    /// <summary>Largest object a signed upload may store.</summary>
    public long MaxObjectBytes { get; set; } = 10L * 1024 * 1024;

    /// <summary>Largest width or height of a stored picture, in pixels.</summary>
    public int MaxPictureSide { get; set; } = 8192;

    /// <summary>Most pixels of a stored picture; decoding it to check it needs four bytes each.</summary>
    public long MaxPicturePixels { get; set; } = 25_000_000;

    /// <summary>
    /// How long a positive ticket check by a game backend in another process (<see cref="GameBackendUrl"/>) is
    /// reused; 0 asks every time. The game backend of this process is asked directly, without a cache, so a
    /// logout or a revoked role counts at once.
    /// </summary>
    public int TicketCacheSeconds { get; set; } = 30;

    public int TicketCheckTimeoutSeconds { get; set; } = 10;

    /// <summary>
    /// How long one call to the object store ("--object-store") may take before it is tried again (twice); a store
    /// that never answers thus costs a request about three times this before it is answered 503.
    /// </summary>
    public int ObjectStoreTimeoutSeconds { get; set; } = 30;

    /// <summary>Copy the sample catalogue's pictures into the bucket at start (skipped for objects already there).</summary>
    public bool SeedCataloguePictures { get; set; } = true;
}
