using Batik.Services.Hosting;

namespace Batik.Services.Storage;

/// <summary>Creates both storage keys at start, before services.json is written and requests arrive.</summary>
public sealed class StorageKeyInitializer : IServicesStartupTask
{
    private readonly StorageKeys _keys;

    public StorageKeyInitializer(StorageKeys keys) => _keys = keys;

    public void Run()
    {
        _ = _keys.ClientKey;
        _ = _keys.SigningKey;
    }
}
