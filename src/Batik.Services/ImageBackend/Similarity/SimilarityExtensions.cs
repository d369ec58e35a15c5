/*
 * Wires the scorer into the host: AddSimilarity binds and checks the settings and registers the
 * services, and MapSimilarity adds the POST route whose handler resolves them per request.
 * Settings are checked during registration, so a bad value stops the start instead of failing the
 * first comparison. The measure is registered only if none is there yet.
 */
using Batik.Services.Hosting;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Routing;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.DependencyInjection.Extensions;

namespace Batik.Services.ImageBackend.Similarity;

/// <summary>Registration and route of the similarity scorer ("POST {imageBackend}/dists").</summary>
public static class SimilarityExtensions
{
    public static IServiceCollection AddSimilarity(this IServiceCollection services, IConfiguration configuration)
    {
        var options = new SimilarityOptions();
        configuration.GetSection("ImageBackend:Similarity").Bind(options);
        // Zero would cancel a fetch as soon as it began.
        if (options.FetchTimeoutSeconds <= 0) throw new InvalidOperationException("ImageBackend:Similarity:FetchTimeoutSeconds must be positive");
        if (options.MaxPictureBytes <= 0 || options.MaxPicturePixels <= 0) throw new InvalidOperationException("ImageBackend:Similarity picture caps must be positive");
        // Built here so that a malformed configured prefix throws at once. The same object is
        // registered under both types below, because the prefix that Contribute stores must be
        // seen by the endpoint's Check calls.
        var allowList = new SourceAllowList(options);
        services.AddSingleton(options);
        services.AddSingleton(allowList);
        services.AddSingleton<IServicesManifestContributor>(allowList);
        services.AddSingleton<PictureFetcher>();
        services.AddSingleton<PictureDecoder>();
        // A trained model registered through ServicesHostOptions.ConfigureServices takes the fixed-feature measure's place.
        services.TryAddSingleton<ISimilarityMeasure, EdgeFeatureDists>();
        return services;
    }

    public static IEndpointRouteBuilder MapSimilarity(this IEndpointRouteBuilder imaging)
    {
        imaging.MapPost(ImageBackendExtensions.SimilarityPath, SimilarityEndpoint.HandleAsync);
        return imaging;
    }
}
