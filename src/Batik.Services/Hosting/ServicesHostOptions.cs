namespace Batik.Services.Hosting;

/// <summary>How one process of the local services is started.</summary>
public sealed class ServicesHostOptions
{
    /// <summary>Folder holding the database, services.json and the server-only secrets file.</summary>
    public required string DataDir { get; init; }

    /// <summary>
    /// Npgsql connection string of a PostgreSQL database shared by several instances; null keeps the SQLite
    /// file and the secrets file in <see cref="DataDir"/>.
    /// </summary>
    public string? Database { get; init; }

    /// <summary>
    /// "http://HOST:PORT/BUCKET" of an S3 API holding the pictures, shared by several instances; its credentials come
    /// from AWS_ACCESS_KEY_ID and AWS_SECRET_ACCESS_KEY. Null keeps the pictures as files in the storage folder.
    /// </summary>
    public string? ObjectStore { get; init; }

    /// <summary>Kestrel addresses; port 0 lets the system pick a free port.</summary>
    public string Urls { get; init; } = "http://127.0.0.1:0";

    /// <summary>Folder that contains "catalogue/" etc.; found by <see cref="AssetLocator"/> when not given.</summary>
    public string? AssetsDir { get; init; }

    /// <summary>
    /// Extra configuration values in "Section:Key" form, e.g. "GameBackend:TitleId" or
    /// "GameBackend:PasswordIterations". They override every other configuration source.
    /// </summary>
    public IDictionary<string, string?> Settings { get; init; } = new Dictionary<string, string?>();

    /// <summary>
    /// True for the stand-alone "serve" command: Ctrl+C and SIGTERM stop the services. False (default) when
    /// embedded, so the host program keeps its own signal handling.
    /// </summary>
    public bool HandleShutdownSignals { get; init; }

    /// <summary>Runs after every family registered its services; lets an embedding app or a test replace one (e.g. TimeProvider).</summary>
    public Action<Microsoft.Extensions.DependencyInjection.IServiceCollection>? ConfigureServices { get; init; }
}
