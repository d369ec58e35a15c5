using Batik.Services.Hosting;
using Microsoft.AspNetCore.Routing;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.DependencyInjection;

namespace Batik.Services.Dashboard;

/// <summary>Registration and routes of the operator's dashboard (under "/dashboard"); needs the game backend, storage and sheet families.</summary>
public static class DashboardExtensions
{
    public static IServiceCollection AddDashboard(this IServiceCollection services, IConfiguration configuration)
    {
        services.AddSingleton<DashboardSessions>();
        services.AddSingleton<DashboardPictures>();
        services.AddSingleton<DashboardQueries>();
        services.AddSingleton<IServicesManifestContributor, DashboardManifestContributor>();
        return services;
    }

    public static IEndpointRouteBuilder MapDashboard(this IEndpointRouteBuilder app)
    {
        DashboardEndpoints.Map(app);
        return app;
    }
}
