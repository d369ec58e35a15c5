/*
 * Wires the game backend into an ASP.NET Core host in two steps. AddGameBackend binds and checks
 * the settings, then registers the stores, throttles, cloud script functions and startup tasks as
 * singletons, so state held in them is shared by all requests. MapGameBackend later places the
 * player and server operations under one path prefix on the built application. Registration has to
 * come first, because the operations look up their stores in the container when a call arrives.
 */
using Batik.Services.GameBackend.Accounts;
using Batik.Services.GameBackend.Api;
using Batik.Services.GameBackend.CloudScript;
using Batik.Services.GameBackend.Data;
using Batik.Services.GameBackend.Statistics;
using Batik.Services.Hosting;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.DependencyInjection;

namespace Batik.Services.GameBackend;

/// <summary>Registration and routes of the game backend (under "/gamebackend").</summary>
public static class GameBackendExtensions
{
    public const string PathPrefix = "/gamebackend";

    public static IServiceCollection AddGameBackend(this IServiceCollection services, IConfiguration configuration)
    {
        var options = new GameBackendOptions();
        // Bind overwrites only the settings present in the section, so an absent key keeps its
        // default from GameBackendOptions; with no section at all, TitleId stays "BATIK".
        configuration.GetSection("GameBackend").Bind(options);
        // Fails only when the configuration sets a blank title id, and does so during
        // registration, before the host can start.
        if (string.IsNullOrWhiteSpace(options.TitleId)) throw new InvalidOperationException("GameBackend:TitleId must not be empty");
        services.AddSingleton(options);
        services.AddSingleton(GameBackendSchema.Migration);
        services.AddSingleton(sp => new PasswordHasher(options.PasswordIterations, options.ConcurrentPasswordHashes));
        // One instance on its own file keeps counts in memory; instances sharing a database must share them too.
        services.AddSingleton<IThrottleCounters>(sp => sp.GetRequiredService<ServicesDatabase>() is { IsShared: true } db
            ? new DatabaseThrottleCounters(db, sp.GetRequiredService<TimeProvider>())
            : new MemoryThrottleCounters(sp.GetRequiredService<TimeProvider>()));
        services.AddSingleton<LoginThrottle>();
        services.AddSingleton<RegistrationThrottle>();
        services.AddSingleton<AccountStore>();
        services.AddSingleton<SessionTickets>();
        services.AddSingleton<RoleGrants>();
        services.AddSingleton<SessionTicketAuthenticator>();
        services.AddSingleton<TitleDataStore>();
        services.AddSingleton<UserDataStore>();
        services.AddSingleton<StatisticsStore>();
        services.AddSingleton<MotifCatalogue>();
        // Registrations of one interface add up instead of replacing each other: resolving
        // IEnumerable<ICloudScriptFunction> yields all of them in this order, while resolving a
        // single one would yield the last.
        services.AddSingleton<ICloudScriptFunction, AddMotifToTitleDataFunction>();
        services.AddSingleton<ICloudScriptFunction>(sp => UpdateMotifFieldFunction.Title(sp.GetRequiredService<MotifCatalogue>()));
        services.AddSingleton<ICloudScriptFunction>(sp => UpdateMotifFieldFunction.Description(sp.GetRequiredService<MotifCatalogue>()));
        services.AddSingleton<ICloudScriptFunction>(sp => UpdateMotifFieldFunction.Image(sp.GetRequiredService<MotifCatalogue>()));
        services.AddSingleton<ICloudScriptFunction, DeleteMotifFunction>();
        services.AddSingleton<ICloudScriptFunction, SubmitQuizScoreFunction>();
        services.AddSingleton<IServicesStartupTask, GameBackendSecretKeyInitializer>();
        services.AddSingleton<IServicesStartupTask, MotifListSeeder>();
        services.AddSingleton<IServicesStartupTask, PendingGrantsCleanup>();
        services.AddSingleton<IServicesManifestContributor, GameBackendManifestContributor>();
        return services;
    }

    public static IEndpointRouteBuilder MapGameBackend(this IEndpointRouteBuilder app)
    {
        var root = app.MapGroup(PathPrefix);
        var client = root.MapGroup("/Client");
        AccountOperations.Map(client);
        PlayerDataOperations.Map(client);
        StatisticsOperations.Map(client);
        CloudScriptOperations.Map(client);
        ServerOperations.Map(root.MapGroup("/Server"));
        // A fallback route has the lowest priority, so it answers only paths under the prefix that
        // no mapped operation matched, and callers get the API's own JSON error instead of a bare
        // 404.
        root.MapFallback((HttpContext http) => ApiJson.WriteErrorAsync(http, ApiErrors.ApiNotFound()));
        return app;
    }
}
