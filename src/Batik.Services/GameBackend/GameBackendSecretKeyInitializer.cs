using Batik.Services.GameBackend.Api;
using Batik.Services.Hosting;

namespace Batik.Services.GameBackend;

/// <summary>Creates the server secret key on first start, so out-of-process services can read it from the secrets file.</summary>
public sealed class GameBackendSecretKeyInitializer : IServicesStartupTask
{
    private readonly ServerSecrets _secrets;

    public GameBackendSecretKeyInitializer(ServerSecrets secrets) => _secrets = secrets;

    public void Run() => _secrets.GetOrCreate(ApiEndpoint.SecretKeyName);
}
