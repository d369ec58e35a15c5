/*
 * Wires the sheet into the host: AddSheet registers its table migration, token, row store,
 * first-start seeding and manifest entry, and MapSheet puts the web app and the row listings under
 * one path group.
 */
using Batik.Services.Hosting;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.DependencyInjection;

namespace Batik.Services.Sheet;

/// <summary>Registration and routes of the spreadsheet web app that mirrors the catalogue (under "/sheet").</summary>
public static class SheetExtensions
{
    /// <summary>
    /// SheetManifestContributor builds the published address from this same constant, so address
    /// and routes move together.
    /// </summary>
    public const string PathPrefix = "/sheet";

    public static IServiceCollection AddSheet(this IServiceCollection services, IConfiguration configuration)
    {
        services.AddSingleton(SheetSchema.Migration);
        services.AddSingleton<SheetDeployment>();
        services.AddSingleton<SheetRowStore>();
        services.AddSingleton<IServicesStartupTask, SheetCatalogueSeeder>();
        services.AddSingleton<IServicesManifestContributor, SheetManifestContributor>();
        return services;
    }

    public static IEndpointRouteBuilder MapSheet(this IEndpointRouteBuilder app)
    {
        var root = app.MapGroup(PathPrefix);
        SheetWebApp.Map(root);
        SheetListing.Map(root);
        // Answers unmatched paths in the group with 404; the default fallback pattern leaves out
        // paths that end like a file name.
        root.MapFallback(() => Results.NotFound());
        return app;
    }
}
