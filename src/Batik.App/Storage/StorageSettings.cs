using Batik.App.Kernel;

namespace Batik.App.Storage;

/// <summary>
/// The storage client settings of the run in progress (<see cref="BatikContext.Storage"/>), under the name the
/// storage components read them by: used where a scene left a client's address or key empty.
/// </summary>
public static class StorageSettings
{
    /// <summary>Project URL such as "http://127.0.0.1:5000/storage".</summary>
    public static string BaseUrl
    {
        get => BatikContext.Current.Storage.BaseUrl;
        set => BatikContext.Current.Storage.BaseUrl = value;
    }

    /// <summary>The publishable client key; it identifies the app and is no secret.</summary>
    public static string ApiKey
    {
        get => BatikContext.Current.Storage.ApiKey;
        set => BatikContext.Current.Storage.ApiKey = value;
    }
}
