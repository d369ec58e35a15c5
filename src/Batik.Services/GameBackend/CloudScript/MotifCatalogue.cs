using System.Text.Json.Nodes;
using Batik.Services.GameBackend.Accounts;
using Batik.Services.GameBackend.Data;
using Batik.Services.Hosting;

namespace Batik.Services.GameBackend.CloudScript;

/// <summary>
/// Read-modify-write of the "MOTIF_LIST" title data inside one write transaction, so concurrent changes
/// are applied one after another and none is lost. Unknown fields of stored motifs are kept.
/// </summary>
public sealed class MotifCatalogue(ServicesDatabase db, TimeProvider time)
{
    public TimeProvider Time => time;

    /// <summary>Runs <paramref name="edit"/> on the motif array and stores the result (unless it throws).</summary>
    public Task<T> EditAsync<T>(Func<JsonArray, T> edit) => db.WriteAsync((c, tx) =>
    {
        string? text = TitleDataStore.Get(c, tx, MotifListSeeder.Key);
        JsonObject root = Parse(text);
        var items = (JsonArray)root["items"]!;
        T result = edit(items);
        TitleDataStore.Set(c, tx, MotifListSeeder.Key, root.ToJsonString(), time.GetUtcNow().ToUnixTimeMilliseconds());
        return result;
    });

    public static string? Text(JsonObject motif, string field) =>
        motif[field] is JsonValue v && v.TryGetValue(out string? s) ? s : null;

    /// <summary>The motif with that id (ids compare without letter case), or null.</summary>
    public static JsonObject? Find(JsonArray items, string batikId) =>
        items.OfType<JsonObject>().FirstOrDefault(m => string.Equals(Text(m, "batikId"), batikId, StringComparison.OrdinalIgnoreCase));

    /// <summary>The motif the caller may change: an administrator any, an artist only their own.</summary>
    public static JsonObject FindChangeable(JsonArray items, string batikId, AuthenticatedPlayer caller)
    {
        RequireCatalogueRole(caller);
        var motif = Find(items, batikId) ?? throw new CloudScriptFailure($"No motif with batikId {batikId}");
        if (!caller.HasRole(Roles.Administrator) && Text(motif, "artistId") != caller.PlayFabId)
            throw new CloudScriptFailure("Only the artist who submitted this motif or an administrator may change it");
        return motif;
    }

    public static void RequireCatalogueRole(AuthenticatedPlayer caller)
    {
        if (!caller.HasRole(Roles.BatikArtist) && !caller.HasRole(Roles.Administrator))
            throw new CloudScriptFailure($"Only accounts granted \"{Roles.BatikArtist}\" or \"{Roles.Administrator}\" may change the catalogue");
    }

    // The stored text is normally {"items":[...]}; a bare array (an older form) is upgraded on the first write.
    private static JsonObject Parse(string? text)
    {
        JsonNode? node;
        try { node = string.IsNullOrWhiteSpace(text) ? null : JsonNode.Parse(text); }
        catch (System.Text.Json.JsonException) { throw new CloudScriptFailure("The stored catalogue is not valid JSON; it was left unchanged"); }
        return node switch
        {
            null => new JsonObject { ["items"] = new JsonArray() },
            JsonArray array => new JsonObject { ["items"] = array },
            JsonObject { } obj when obj["items"] is JsonArray => obj,
            JsonObject obj when obj["items"] is null => AddItems(obj),
            _ => throw new CloudScriptFailure("The stored catalogue has an unexpected form; it was left unchanged"),
        };
    }

    private static JsonObject AddItems(JsonObject obj)
    {
        obj["items"] = new JsonArray();
        return obj;
    }
}
