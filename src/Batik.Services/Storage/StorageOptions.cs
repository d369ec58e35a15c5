namespace Batik.Services.Storage;

/// <summary>Settings of the storage service, bound from the configuration section "Storage".</summary>
public sealed class StorageOptions
{
    /// <summary>Base address of the game backend whose server-to-server ticket check vouches for players; empty means this process's own "/gamebackend".</summary>
    public string GameBackendUrl { get; set; } = "";

    /// <summary>Folder holding the bucket's files; empty means "storage" inside the data folder.</summary>
    public string RootDir { get; set; } = "";

    public int UploadUrlLifetimeSeconds { get; set; } = 5 * 60;

    public int DownloadUrlLifetimeSeconds { get; set; } = 15 * 60;

    /// <summary>Largest object a signed upload may store.</summary>
    public long MaxObjectBytes { get; set; } = 10L * 1024 * 1024;

    /// <summary>How long a positive ticket check is reused; 0 asks the game backend every time.</summary>
    public int TicketCacheSeconds { get; set; } = 30;

    public int TicketCheckTimeoutSeconds { get; set; } = 10;

    /// <summary>Copy the sample catalogue's pictures into the bucket at start (skipped for objects already there).</summary>
    public bool SeedCataloguePictures { get; set; } = true;
}
