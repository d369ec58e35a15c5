using Batik.Services.Hosting;

namespace Batik.Services.Dashboard;

/// <summary>Tells the app where the operator's dashboard is (the administrator's dashboard button opens it).</summary>
public sealed class DashboardManifestContributor : IServicesManifestContributor
{
    public void Contribute(string baseAddress, IDictionary<string, string> entries) => entries["dashboard"] = baseAddress + DashboardRoutes.Root;
}
