using System.Text.Json;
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
            return (ReadServicesFile(remote), null);
        }
        var running = await ServicesHost.StartAsync(new ServicesHostOptions
        {
            DataDir = Path.Combine(dataDir, "services"),
            AssetsDir = Batik.Engine.Platform.AssetLocator.Find(),
            ConfigureServices = s => s.AddSingleton<IPictureQualityRater, TrackerPictureQualityRater>(),
        });
        return (ServiceEndpoints.FromValues(running.Manifest), running);
    }

    /// <summary>Reads the operator's services file; any fault in it is reported with the file's name and the cause.</summary>
    public static ServiceEndpoints ReadServicesFile(string path)
    {
        ServiceEndpoints endpoints;
        try { endpoints = ServiceEndpoints.Load(path); }
        catch (JsonException e) { throw new ServicesFileException($"The services file {path} is not valid: {e.Message}", e); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ServicesFileException($"The services file {path} cannot be read: {e.Message}", e);
        }
        if (!Uri.TryCreate(endpoints.GameBackend, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
            throw new ServicesFileException($"The services file {path} names no usable \"gameBackend\" address (an http or https URL)");
        return endpoints;
    }
}
