using System.Text.Json;
using Batik.Services.Dashboard;
using Batik.Services.GameBackend;
using Batik.Services.ImageBackend;
using Batik.Services.Sheet;
using Batik.Services.Storage;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;

namespace Batik.Services.Hosting;

/// <summary>
/// Composition point of the local services: one Kestrel process, each family under its own path prefix.
/// Used by the "serve" command, by the desktop app (embedded) and by the tests.
/// </summary>
public static class ServicesHost
{
    public const string ManifestFileName = "services.json";

    /// <summary>
    /// Starts the services on <see cref="ServicesHostOptions.DataDir"/>. What the operator can fix (a damaged
    /// file, an unwritable folder, a port in use, a second instance on the folder) is thrown as a
    /// <see cref="ServicesStartupException"/> with one line saying so.
    /// </summary>
    public static async Task<RunningServices> StartAsync(ServicesHostOptions options, CancellationToken ct = default)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(options.DataDir);
        string dataDir = Path.GetFullPath(options.DataDir);
        StartupProblems.CheckDataFolder(dataDir);
        var folderLock = DataFolderLock.Acquire(dataDir);
        try
        {
            return await StartLockedAsync(options, dataDir, folderLock, ct).ConfigureAwait(false);
        }
        catch (Exception e)
        {
            folderLock.Dispose();
            if (StartupProblems.Explain(e, dataDir, options.Urls) is { } explained && explained != e) throw explained;
            throw;
        }
    }

    private static async Task<RunningServices> StartLockedAsync(ServicesHostOptions options, string dataDir, DataFolderLock folderLock, CancellationToken ct)
    {
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions
        {
            ContentRootPath = dataDir,
            EnvironmentName = Environments.Production,
            ApplicationName = typeof(ServicesHost).Assembly.GetName().Name,
        });
        builder.Configuration.AddInMemoryCollection(options.Settings);
        builder.WebHost.UseUrls(options.Urls.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
        builder.WebHost.ConfigureKestrel(k => k.AddServerHeader = false);
        builder.Logging.SetMinimumLevel(LogLevel.Warning);
        // A failed start is reported once, as one line, by whoever started the services.
        builder.Logging.AddFilter("Microsoft.Extensions.Hosting", LogLevel.None);
        builder.Logging.AddFilter("Microsoft.AspNetCore.Hosting.Diagnostics", LogLevel.None);
        builder.Services.Configure<ConsoleLifetimeOptions>(o => o.SuppressStatusMessages = true);
        if (!options.HandleShutdownSignals) builder.Services.AddSingleton<IHostLifetime, EmbeddedHostLifetime>();

        var context = new ServicesHostContext(dataDir, AssetLocator.FindAssetsDir(options.AssetsDir));
        builder.Services.AddSingleton(context);
        builder.Services.AddSingleton(_ => new ServicesDatabase(dataDir, options.Database));
        builder.Services.AddSingleton(HostingSchema.Migration);
        builder.Services.AddSingleton(s => s.GetRequiredService<ServicesDatabase>().IsShared
            ? new ServerSecrets(s.GetRequiredService<ServicesDatabase>())
            : new ServerSecrets(dataDir));
        builder.Services.AddSingleton(TimeProvider.System);

        // ---- service families: one Add line each ----
        builder.Services.AddGameBackend(builder.Configuration);
        builder.Services.AddStorage(builder.Configuration, options.ObjectStore);
        builder.Services.AddImageBackend(builder.Configuration);
        builder.Services.AddSheet(builder.Configuration);
        builder.Services.AddDashboard(builder.Configuration);
        options.ConfigureServices?.Invoke(builder.Services);

        var app = builder.Build();
        app.UseMiddleware<RequestOriginGuard>();
        try
        {
            app.Services.GetRequiredService<ServicesDatabase>().Migrate(app.Services.GetServices<SchemaMigration>());
            foreach (var task in app.Services.GetServices<IServicesStartupTask>()) task.Run();

            // ---- service families: one Map line each ----
            app.MapGameBackend();       // /gamebackend
            app.MapStorage();           // /storage
            app.MapImageBackend();      // /imaging
            app.MapSheet();             // /sheet
            app.MapDashboard();         // /dashboard

            await app.StartAsync(ct).ConfigureAwait(false);
            string baseAddress = BoundAddress(app);
            var manifest = new SortedDictionary<string, string>(StringComparer.Ordinal);
            foreach (var contributor in app.Services.GetServices<IServicesManifestContributor>())
                contributor.Contribute(baseAddress, manifest);
            AtomicFile.WriteAllText(Path.Combine(dataDir, ManifestFileName),
                JsonSerializer.Serialize(manifest, new JsonSerializerOptions { WriteIndented = true }));
            return new RunningServices(app, baseAddress, new Dictionary<string, string>(manifest), dataDir, folderLock);
        }
        catch
        {
            try { await app.StopAsync(CancellationToken.None).ConfigureAwait(false); }
            catch (InvalidOperationException) { } // never started
            await app.DisposeAsync().ConfigureAwait(false);
            throw;
        }
    }

    private static string BoundAddress(WebApplication app)
    {
        var addresses = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()?.Addresses;
        string first = addresses?.FirstOrDefault() ?? throw new InvalidOperationException("the server bound no address");
        // Kestrel reports "http://[::]:port" for wildcard binds; clients on this machine need a loopback address.
        var uri = new Uri(first.Replace("://+", "://localhost").Replace("://*", "://localhost").Replace("[::]", "127.0.0.1").Replace("0.0.0.0", "127.0.0.1"));
        return uri.GetLeftPart(UriPartial.Authority);
    }
}
