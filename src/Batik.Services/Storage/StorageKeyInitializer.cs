using Batik.Services.Hosting;

namespace Batik.Services.Storage;

/// <summary>Creates both storage keys at start, before services.json is written and requests arrive.</summary>
public sealed class StorageKeyInitializer(StorageKeys keys) : IServicesStartupTask
{
    public void Run()
    {
        _ = keys.ClientKey;
        _ = keys.SigningKey;
    }
}
