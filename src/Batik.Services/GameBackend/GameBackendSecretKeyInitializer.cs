using Batik.Services.GameBackend.Api;
using Batik.Services.Hosting;

namespace Batik.Services.GameBackend;

/// <summary>Creates the server secret key on first start, so out-of-process services can read it from the secrets file.</summary>
public sealed class GameBackendSecretKeyInitializer(ServerSecrets secrets) : IServicesStartupTask
{
    public void Run() => secrets.GetOrCreate(ApiEndpoint.SecretKeyName);
}
