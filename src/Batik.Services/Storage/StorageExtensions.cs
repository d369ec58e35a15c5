/*
 * Puts the storage service together in two steps: AddStorage binds and checks the options and
 * registers the services, then MapStorage adds the routes that use them. Pictures go either to
 * files or to an S3 bucket, chosen once at registration by whether an object store address was
 * given; the rest of the code sees only IPictureStore.
 */
using Batik.Services.Hosting;
using Batik.Services.Storage.Pictures;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Batik.Services.Storage;

/// <summary>Registration and routes of the storage service (under "/storage").</summary>
public static class StorageExtensions
{
    public const string PathPrefix = "/storage";

    /// <param name="objectStore">The "--object-store" address of an S3 API for the pictures; null keeps them as files.</param>
    public static IServiceCollection AddStorage(this IServiceCollection services, IConfiguration configuration, string? objectStore = null)
    {
        // Binding overwrites only what the "Storage" section sets, so missing keys keep the
        // defaults of StorageOptions. The checks that follow stop the start on a zero or negative
        // value, before anything is registered.
        var options = new StorageOptions();
        configuration.GetSection("Storage").Bind(options);
        if (options.MaxObjectBytes <= 0) throw new InvalidOperationException("Storage:MaxObjectBytes must be positive");
        if (options.UploadUrlLifetimeSeconds <= 0 || options.DownloadUrlLifetimeSeconds <= 0)
            throw new InvalidOperationException("Storage URL lifetimes must be positive");
        if (options.ObjectStoreTimeoutSeconds <= 0) throw new InvalidOperationException("Storage:ObjectStoreTimeoutSeconds must be positive");
        services.AddSingleton(options);
        services.AddSingleton(StorageSchema.Migration);
        services.AddSingleton<StorageKeys>();
        services.AddSingleton<UrlSigner>();
        services.AddSingleton<ObjectStore>();
        services.AddSingleton<SessionTicketVerifier>();
        // Tasks registered under one interface are resolved in the order of registration, so
        // moving these lines, or the AddPictureStore call between them, changes the order in which
        // they are handed out.
        services.AddSingleton<IServicesStartupTask, StorageKeyInitializer>();
        AddPictureStore(services, options, objectStore);
        services.AddSingleton<IServicesStartupTask, IncomingUploadsCleanup>();
        services.AddSingleton<IServicesStartupTask, OrphanedPicturesCheck>();
        services.AddSingleton<IServicesStartupTask, CatalogueImageSeeder>();
        services.AddSingleton<IServicesManifestContributor, StorageManifestContributor>();
        return services;
    }

    private static void AddPictureStore(IServiceCollection services, StorageOptions options, string? objectStore)
    {
        if (objectStore is null)
        {
            // Built in a factory because the root folder depends on the host context, which only
            // the finished container can supply.
            services.AddSingleton<IPictureStore>(s => new FilePictureStore(options.RootFolder(s.GetRequiredService<ServicesHostContext>())));
            return;
        }
        // Address, credentials and region are read now, during registration, rather than when the
        // store is first resolved.
        var address = ObjectStoreAddress.Parse(objectStore);
        var credentials = ObjectStoreCredentials.From(Environment.GetEnvironmentVariable);
        string region = ObjectStoreCredentials.Region(Environment.GetEnvironmentVariable);
        services.AddSingleton(s => new S3PictureStore(address, S3PictureStore.ClientFor(address, credentials, region, TimeSpan.FromSeconds(options.ObjectStoreTimeoutSeconds)),
            s.GetRequiredService<ILogger<S3PictureStore>>()));
        // Forwards to the singleton above, so code asking for the interface and code asking for
        // the S3 class share one store and one client.
        services.AddSingleton<IPictureStore>(s => s.GetRequiredService<S3PictureStore>());
        services.AddSingleton<IServicesStartupTask, ObjectStoreStartupCheck>();
    }

    public static IEndpointRouteBuilder MapStorage(this IEndpointRouteBuilder app)
    {
        var root = app.MapGroup(PathPrefix);
        StorageFunctions.Map(root.MapGroup("/functions/v1"));
        SignedObjects.Map(root);
        // Runs only when no other route matches, so that unknown storage paths get the same JSON
        // error form as other refusals.
        root.MapFallback((HttpContext http) => StorageJson.WriteErrorAsync(http, 404, "not found"));
        return app;
    }
}
