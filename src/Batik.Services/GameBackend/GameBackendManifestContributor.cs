using Batik.Services.Hosting;

namespace Batik.Services.GameBackend;

/// <summary>Tells clients where the game backend is and which title id to send.</summary>
public sealed class GameBackendManifestContributor(GameBackendOptions options) : IServicesManifestContributor
{
    public void Contribute(string baseAddress, IDictionary<string, string> entries)
    {
        entries["gameBackend"] = baseAddress + GameBackendExtensions.PathPrefix;
        entries["titleId"] = options.TitleId;
    }
}
