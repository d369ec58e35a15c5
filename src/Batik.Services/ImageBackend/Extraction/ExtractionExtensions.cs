/*
 * Wires extraction sessions and saved designs into the host in two steps. AddExtraction binds the
 * settings and registers the services, and MapExtraction adds the routes whose handlers resolve
 * those services per request. The registrations must therefore be in place before the container is
 * built and the routes are mapped.
 */
using Batik.Services.Hosting;
using Batik.Services.ImageBackend.Designs;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Routing;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.DependencyInjection;

namespace Batik.Services.ImageBackend.Extraction;

/// <summary>Registration and routes of extraction sessions and saved designs (under "{imageBackend}/v1").</summary>
public static class ExtractionExtensions
{
    public const string VersionPrefix = "/v1";

    public static IServiceCollection AddExtraction(this IServiceCollection services, IConfiguration configuration)
    {
        var options = new ExtractionOptions();
        configuration.GetSection("ImageBackend:Extraction").Bind(options);
        // Throws on settings out of range, so a bad configuration stops startup instead of failing
        // later requests.
        options.Validate();
        services.AddSingleton(options);
        // Must stay a singleton: it holds the live sessions in memory, and a shorter lifetime
        // would lose them between requests.
        services.AddSingleton<ExtractionSessions>();
        // Keyed by the wire value of the mode; a later registration under the same key replaces the built-in segmenter.
        services.AddKeyedSingleton<ISegmenter, ContourSegmenter>(ExtractionMode.Contour);
        services.AddKeyedSingleton<ISegmenter, GrabCutSegmenter>(ExtractionMode.Segmentation);
        services.AddSingleton(DesignsSchema.Migration);
        services.AddSingleton<DesignLibrary>();
        services.AddSingleton<DesignLinks>();
        services.AddSingleton<IServicesStartupTask, UnrecordedDesignsCleanup>();
        return services;
    }

    public static IEndpointRouteBuilder MapExtraction(this IEndpointRouteBuilder imaging)
    {
        var v1 = imaging.MapGroup(VersionPrefix);
        ExtractionEndpoints.Map(v1);
        DesignEndpoints.Map(v1);
        return imaging;
    }
}
