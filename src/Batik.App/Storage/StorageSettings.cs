using Batik.App.Shell;

namespace Batik.App.Storage;

/// <summary>
/// Where the storage service is and the client key to send, for storage clients whose scene left them empty
/// (an instance created on first use). Unset values fall back to services.json ("storage", "storageKey").
/// </summary>
public static class StorageSettings
{
    private static string _baseUrl = "";
    private static string _apiKey = "";

    /// <summary>Project URL such as "http://127.0.0.1:5000/storage".</summary>
    public static string BaseUrl
    {
        get => _baseUrl.Length > 0 ? _baseUrl : ServiceEndpoints.Current.Storage;
        set => _baseUrl = value ?? "";
    }

    /// <summary>The publishable client key; it identifies the app and is no secret.</summary>
    public static string ApiKey
    {
        get => _apiKey.Length > 0 ? _apiKey : ServiceEndpoints.Current.StorageKey;
        set => _apiKey = value ?? "";
    }

    /// <summary>Forgets explicit values, so services.json decides again.</summary>
    public static void Reset()
    {
        _baseUrl = "";
        _apiKey = "";
    }
}
