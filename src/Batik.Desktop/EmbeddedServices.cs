using Batik.App.Kernel;
using Batik.Engine.Platform;
using Batik.Services.Dashboard;
using Batik.Services.Hosting;
using Microsoft.Extensions.DependencyInjection;

namespace Batik.Desktop;

/// <summary>
/// Starts the local services inside the app process (loopback, a free port) unless the data folder holds a
/// "remote-services.json" naming other hosts, in the same form as the services' own services.json.
/// </summary>
public static class EmbeddedServices
{
    public const string RemoteFileName = "remote-services.json";

    public static async Task<(ServiceEndpoints Endpoints, RunningServices? Running)> StartAsync(string dataDir)
    {
        var remote = Path.Combine(dataDir, RemoteFileName);
        if (File.Exists(remote))
        {
            Console.WriteLine($"Using the services named in {remote}");
            return (ServiceEndpoints.Load(remote), null);
        }
        var running = await ServicesHost.StartAsync(new ServicesHostOptions
        {
            DataDir = Path.Combine(dataDir, "services"),
            AssetsDir = Batik.Engine.Platform.AssetLocator.Find(),
            ConfigureServices = s => s.AddSingleton<IPictureQualityRater, TrackerPictureQualityRater>(),
        });
        return (ServiceEndpoints.FromValues(running.Manifest), running);
    }
}
