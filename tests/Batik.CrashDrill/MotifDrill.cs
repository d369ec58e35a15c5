using System.Text.Json.Nodes;
using Batik.Services.GameBackend.Accounts;

namespace Batik.CrashDrill;

/// <summary>
/// MOTIF_LIST writes through the artist's cloud script functions: motifs added and removed one per call, the
/// whole list rewritten each time. After a kill the list must parse, hold every motif whole, and show exactly
/// the acknowledged changes (and perhaps the one in flight).
/// </summary>
public static class MotifDrill
{
    public const string ArtistEmail = "drill-artist@example.com";
    public static readonly ScriptedDrill Drill = new("motif list", DrillScript.AddAndRemove, ArtistEmail, Roles.BatikArtist, ChangeAsync, ReadAsync);

    private static Task ChangeAsync(HttpClient http, IReadOnlyDictionary<string, string> manifest, string ticket, DrillChange change) =>
        change.Kind == DrillChangeKind.Remove
            ? DrillAccount.ScriptAsync(http, manifest, ticket, "DeleteMotif", new JsonObject { ["batikId"] = DrillScript.Id(change.Item) })
            : DrillAccount.ScriptAsync(http, manifest, ticket, "AddMotifToTitleData", new JsonObject
            {
                ["batikId"] = DrillScript.Id(change.Item), ["nama"] = change.Name, ["deskripsi"] = Description(change.Item), ["imageUrl"] = ImageUrl(change.Item),
            });

    /// <summary>The drill's motifs as the catalogue reads back; one not whole is named so that it matches nothing.</summary>
    private static async Task<Dictionary<int, string>> ReadAsync(HttpClient http, IReadOnlyDictionary<string, string> manifest, string ticket)
    {
        var data = await DrillAccount.PostAsync(http, manifest["gameBackend"] + "/Client/GetTitleData", ticket,
            new JsonObject { ["Keys"] = new JsonArray("MOTIF_LIST") });
        var found = new Dictionary<int, string>();
        if (data["Data"]?["MOTIF_LIST"]?.GetValue<string>() is not { } list) return found;
        foreach (var item in JsonNode.Parse(list)!["items"]!.AsArray())
        {
            int n = DrillScript.NumberOf(item!["batikId"]?.GetValue<string>() ?? "");
            if (n < 0) continue;
            bool whole = item["deskripsi"]?.GetValue<string>() == Description(n) && item["imageUrl"]?.GetValue<string>() == ImageUrl(n);
            found[n] = whole ? item["nama"]?.GetValue<string>() ?? "" : "(not whole)";
        }
        return found;
    }

    // Long enough that the list grows by a good part of a page per motif.
    private static string Description(int n) => string.Concat(Enumerable.Repeat("Motif lereng " + n.ToString(System.Globalization.CultureInfo.InvariantCulture) + ". ", 40));

    private static string ImageUrl(int n) => "motifs/drill-" + n.ToString(System.Globalization.CultureInfo.InvariantCulture) + ".jpg";
}
