using Batik.Services.Hosting;
using Batik.Services.ImageBackend.Similarity;
using Batik.Services.ImageBackend.Extraction;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.DependencyInjection;

namespace Batik.Services.ImageBackend;

/// <summary>Registration and routes of the image-processing backend (under "/imaging"): similarity scoring, extraction sessions, saved designs.</summary>
public static class ImageBackendExtensions
{
    public const string PathPrefix = "/imaging";
    public const string SimilarityPath = "/dists";

    public static IServiceCollection AddImageBackend(this IServiceCollection services, IConfiguration configuration)
    {
        var options = new ImageBackendOptions();
        configuration.GetSection("ImageBackend").Bind(options);
        services.AddSingleton(options);
        services.AddSingleton<IServicesManifestContributor, ImageBackendManifestContributor>();
        // ---- parts of the family: one Add line each ----
        services.AddSimilarity(configuration);
        services.AddExtraction(configuration);
        return services;
    }

    public static IEndpointRouteBuilder MapImageBackend(this IEndpointRouteBuilder app)
    {
        var root = app.MapGroup(PathPrefix);
        root.MapGet("/health", () => TypedResults.Ok(new ImageBackendHealth("ok")));
        // ---- parts of the family: one Map line each ----
        root.MapSimilarity();   // POST /dists
        root.MapExtraction();   // /v1/sessions, /v1/designs
        return app;
    }
}
