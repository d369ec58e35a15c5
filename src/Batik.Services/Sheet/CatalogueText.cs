using System.Text.Json.Nodes;
using Batik.Services.GameBackend.CloudScript;

namespace Batik.Services.Sheet;

/// <summary>The motifs of a stored "MOTIF_LIST" text ({"items":[...]} or a bare array); an unreadable text has none.</summary>
public static class CatalogueText
{
    public static IEnumerable<JsonObject> Items(string? text)
    {
        JsonNode? root;
        try { root = string.IsNullOrWhiteSpace(text) ? null : JsonNode.Parse(text); }
        catch (System.Text.Json.JsonException) { return []; }
        var items = root is JsonObject o ? o["items"] as JsonArray : root as JsonArray;
        return items?.OfType<JsonObject>().Where(m => !string.IsNullOrEmpty(MotifCatalogue.Text(m, "batikId"))) ?? [];
    }
}
