using Batik.Services.Hosting;

namespace Batik.Services.Storage;

/// <summary>Tells clients where the storage service is and which client key to send.</summary>
public sealed class StorageManifestContributor(StorageKeys keys) : IServicesManifestContributor
{
    public void Contribute(string baseAddress, IDictionary<string, string> entries)
    {
        entries["storage"] = baseAddress + StorageExtensions.PathPrefix;
        entries["storageKey"] = keys.ClientKey;
    }
}
