using Batik.Services.Hosting;
using Microsoft.Extensions.Logging;

namespace Batik.Services.GameBackend.Data;

/// <summary>Fills "MOTIF_LIST" on first start from assets/catalogue/motifs.json (an empty catalogue when absent).</summary>
public sealed class MotifListSeeder : IServicesStartupTask
{
    public const string Key = "MOTIF_LIST";
    private readonly TitleDataStore _titleData;
    private readonly ServicesHostContext _host;
    private readonly TimeProvider _time;
    private readonly ILogger<MotifListSeeder> _log;

    public MotifListSeeder(TitleDataStore titleData, ServicesHostContext host, TimeProvider time, ILogger<MotifListSeeder> log)
    {
        _titleData = titleData;
        _host = host;
        _time = time;
        _log = log;
    }

    public void Run()
    {
        // A broken asset must not become the live catalogue that every reader then fails on.
        var file = SampleCatalogueFile.Read(_host.AssetsDir, out string broken);
        if (broken.Length > 0) _log.LogWarning("{Path} has no \"items\" array; seeding an empty catalogue", broken);
        _titleData.SeedIfMissing(Key, file?.Text ?? """{"items":[]}""", _time.GetUtcNow().ToUnixTimeMilliseconds());
    }
}
