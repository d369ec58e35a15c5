namespace Batik.App.Kernel;

/// <summary>
/// Where the storage service is and the client key to send, for storage clients whose scene left them empty.
/// Unset values fall back to the run's endpoints ("storage", "storageKey").
/// </summary>
public sealed class StorageClientSettings
{
    private readonly BatikContext _context;
    private string _baseUrl = "";
    private string _apiKey = "";

    internal StorageClientSettings(BatikContext context) => _context = context;

    /// <summary>Project URL such as "http://127.0.0.1:5000/storage".</summary>
    public string BaseUrl
    {
        get => _baseUrl.Length > 0 ? _baseUrl : _context.Endpoints.Storage;
        set => _baseUrl = value ?? "";
    }

    /// <summary>The publishable client key; it identifies the app and is no secret.</summary>
    public string ApiKey
    {
        get => _apiKey.Length > 0 ? _apiKey : _context.Endpoints.StorageKey;
        set => _apiKey = value ?? "";
    }

    /// <summary>Forgets explicit values, so the endpoints decide again.</summary>
    public void Reset()
    {
        _baseUrl = "";
        _apiKey = "";
    }

    /// <summary>The same explicit values, for the next run's context.</summary>
    internal StorageClientSettings For(BatikContext next) => new(next) { _baseUrl = _baseUrl, _apiKey = _apiKey };
}
