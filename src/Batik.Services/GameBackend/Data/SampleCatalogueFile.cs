using System.Text.Json.Nodes;
using Batik.Services.Hosting;

namespace Batik.Services.GameBackend.Data;

/// <summary>
/// The sample catalogue shipped in assets/catalogue/motifs.json, read once for the seeders of title data and
/// storage. A file that is not an object with an "items" array counts as broken, so neither seeds from it.
/// </summary>
public sealed record SampleCatalogueFile(string Path, string Text, JsonArray Items)
{
    public const string AssetPath = "catalogue/motifs.json";

    /// <summary>The file, or null when it is absent (<paramref name="brokenPath"/> empty) or broken (set to its path).</summary>
    public static SampleCatalogueFile? Read(string? assetsDir, out string brokenPath)
    {
        brokenPath = "";
        string? path = AssetLocator.FindAsset(assetsDir, AssetPath);
        if (path is null) return null;
        string text = File.ReadAllText(path);
        JsonNode? parsed;
        try { parsed = JsonNode.Parse(text); }
        catch (System.Text.Json.JsonException) { parsed = null; }
        if (parsed is JsonObject root && root["items"] is JsonArray items) return new SampleCatalogueFile(path, text, items);
        brokenPath = path;
        return null;
    }
}
