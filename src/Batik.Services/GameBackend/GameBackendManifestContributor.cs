using Batik.Services.Hosting;

namespace Batik.Services.GameBackend;

/// <summary>Tells clients where the game backend is and which title id to send.</summary>
public sealed class GameBackendManifestContributor : IServicesManifestContributor
{
    private readonly GameBackendOptions _options;

    public GameBackendManifestContributor(GameBackendOptions options) => _options = options;

    public void Contribute(string baseAddress, IDictionary<string, string> entries)
    {
        entries["gameBackend"] = baseAddress + GameBackendExtensions.PathPrefix;
        entries["titleId"] = _options.TitleId;
    }
}
