using System.Text.Json.Nodes;
using Batik.Services.Hosting;
using Microsoft.Extensions.Logging;

namespace Batik.Services.GameBackend.Data;

/// <summary>Fills "MOTIF_LIST" on first start from assets/catalogue/motifs.json (an empty catalogue when absent).</summary>
public sealed class MotifListSeeder : IServicesStartupTask
{
    public const string Key = "MOTIF_LIST";
    public const string AssetPath = "catalogue/motifs.json";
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
        string text = """{"items":[]}""";
        string? path = AssetLocator.FindAsset(_host.AssetsDir, AssetPath);
        if (path is not null)
        {
            string raw = File.ReadAllText(path);
            JsonNode? parsed;
            try { parsed = JsonNode.Parse(raw); }
            catch (System.Text.Json.JsonException) { parsed = null; }
            // A broken asset must not become the live catalogue that every reader then fails on.
            if (parsed is JsonObject { } root && root["items"] is JsonArray) text = raw;
            else _log.LogWarning("{Path} has no \"items\" array; seeding an empty catalogue", path);
        }
        _titleData.SeedIfMissing(Key, text, _time.GetUtcNow().ToUnixTimeMilliseconds());
    }
}
