using Batik.Services.Hosting;

namespace Batik.Services.Storage;

/// <summary>
/// The two keys of the storage service, both created on first start and kept in the server-only secrets file:
/// the client key that identifies the app (also written to services.json) and the URL-signing key (never sent).
/// </summary>
public sealed class StorageKeys
{
    public const string ClientKeyName = "storageClientKey";
    public const string SigningKeyName = "storageSigningKey";
    private readonly Lazy<string> _clientKey;
    private readonly Lazy<byte[]> _signingKey;

    public StorageKeys(ServerSecrets secrets)
    {
        _clientKey = new Lazy<string>(() => secrets.GetOrCreate(ClientKeyName));
        _signingKey = new Lazy<byte[]>(() => System.Text.Encoding.UTF8.GetBytes(secrets.GetOrCreate(SigningKeyName)));
    }

    public string ClientKey => _clientKey.Value;

    public byte[] SigningKey => _signingKey.Value;
}
