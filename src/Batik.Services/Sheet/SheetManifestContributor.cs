using Batik.Services.Hosting;

namespace Batik.Services.Sheet;

/// <summary>Writes the web app's address, deployment token included, as "sheet".</summary>
public sealed class SheetManifestContributor(SheetDeployment deployment) : IServicesManifestContributor
{
    public void Contribute(string baseAddress, IDictionary<string, string> entries) =>
        entries["sheet"] = baseAddress + SheetExtensions.PathPrefix + "/macros/s/" + deployment.Token + "/exec";
}
