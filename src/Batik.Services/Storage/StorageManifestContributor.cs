using Batik.Services.Hosting;

namespace Batik.Services.Storage;

/// <summary>Tells clients where the storage service is and which client key to send.</summary>
public sealed class StorageManifestContributor : IServicesManifestContributor
{
    private readonly StorageKeys _keys;

    public StorageManifestContributor(StorageKeys keys) => _keys = keys;

    public void Contribute(string baseAddress, IDictionary<string, string> entries)
    {
        entries["storage"] = baseAddress + StorageExtensions.PathPrefix;
        entries["storageKey"] = _keys.ClientKey;
    }
}
