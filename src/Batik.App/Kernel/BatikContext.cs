using Batik.App.Backend;
using Batik.App.Gallery;

namespace Batik.App.Kernel;

/// <summary>
/// Everything one run of the app shares: where the services are, the game backend client, the storage client's
/// settings and the player's session. The app's configuration creates it; each engine start begins a new run with
/// a fresh client and session on the same configuration. Scene builders hand it to their components by field.
/// </summary>
public sealed class BatikContext
{
    private ServiceEndpoints _endpoints;

    /// <summary>The run in progress; scene builders read it once and pass it on.</summary>
    // Until the app is configured, the run adopts the backend client that already exists.
    public static BatikContext Current { get; private set; } = new(new ServiceEndpoints(), null, GameBackendClient.Instance);

    public GameBackendClient Backend { get; }
    public StorageClientSettings Storage { get; }
    public PlayerSession Session { get; }

    /// <summary>The customization's hand-over between scenes in this run.</summary>
    public CustomizationRunState Customization { get; } = new();

    /// <summary>What the image backend's requests wait at the least, whatever a screen asks for.</summary>
    public const int DefaultImageBackendMinTimeoutSeconds = 10;

    /// <summary>
    /// The least time any image-processing request waits for its answer (segmenting a big picture takes seconds), in
    /// seconds; <see cref="DefaultImageBackendMinTimeoutSeconds"/> unless lowered, as drills of a slow backend do.
    /// </summary>
    public int ImageBackendMinTimeoutSeconds { get; set; } = DefaultImageBackendMinTimeoutSeconds;

    /// <summary>The gallery (picker, decoding, album) on the gallery settings as they stand now.</summary>
    public DeviceGallery Gallery => new(GallerySettings.FromStoredSettings(), BatikTheme.Default);

    private BatikContext(ServiceEndpoints endpoints, StorageClientSettings? storage, GameBackendClient? backend = null)
    {
        _endpoints = endpoints;
        Backend = backend ?? new GameBackendClient(endpoints.GameBackend, endpoints.TitleId);
        Storage = storage?.For(this) ?? new StorageClientSettings(this);
        Session = new PlayerSession(Backend);
        // The backend client keeps its own holder, because the backend layer cannot see this one.
        GameBackendClient.Instance = Backend;
    }

    /// <summary>The service addresses of this run; changing them points the backend client there too.</summary>
    public ServiceEndpoints Endpoints
    {
        get => _endpoints;
        set
        {
            _endpoints = value;
            Backend.BaseUrl = value.GameBackend;
            Backend.TitleId = value.TitleId;
        }
    }

    /// <summary>Starts the app's context on these services, with no session and default storage settings.</summary>
    public static BatikContext Configure(ServiceEndpoints endpoints) => Current = new BatikContext(endpoints, null);

    /// <summary>A new run on the same configuration: no session ticket, storage settings kept (hosts call it at each engine start).</summary>
    public static void BeginRun() => Current = new BatikContext(Current.Endpoints, Current.Storage);
}
