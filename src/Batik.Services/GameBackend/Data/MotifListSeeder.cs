using Batik.Services.Hosting;
using Microsoft.Extensions.Logging;

namespace Batik.Services.GameBackend.Data;

/// <summary>Fills "MOTIF_LIST" on first start from assets/catalogue/motifs.json (an empty catalogue when absent).</summary>
public sealed class MotifListSeeder(TitleDataStore titleData, ServicesHostContext host, TimeProvider time, ILogger<MotifListSeeder> log) : IServicesStartupTask
{
    public const string Key = "MOTIF_LIST";

    public void Run()
    {
        // A broken asset must not become the live catalogue that every reader then fails on.
        var file = SampleCatalogueFile.Read(host.AssetsDir, out string broken);
        if (broken.Length > 0) log.LogWarning("{Path} has no \"items\" array; seeding an empty catalogue", broken);
        titleData.SeedIfMissing(Key, file?.Text ?? """{"items":[]}""", time.GetUtcNow().ToUnixTimeMilliseconds());
    }
}
