using System.Globalization;
using System.Text.Json.Nodes;
using Batik.Services.GameBackend.Accounts;

namespace Batik.CrashDrill;

/// <summary>
/// Writes of the spreadsheet web app as the artist screens send them: rows added and renamed one form at a
/// time. After a kill the rows, read by an administrator, show exactly the acknowledged changes (and perhaps
/// the one in flight), each row whole.
/// </summary>
public static class SheetDrill
{
    public const string AdminEmail = "drill-admin@example.com";
    public static readonly ScriptedDrill Drill = new("sheet rows", DrillScript.AddAndRename, AdminEmail, Roles.Administrator, ChangeAsync, ReadAsync);

    private static async Task ChangeAsync(HttpClient http, IReadOnlyDictionary<string, string> manifest, string ticket, DrillChange change)
    {
        string webApp = manifest["sheet"];
        string id = DrillScript.Id(change.Item);
        using var form = new FormUrlEncodedContent(new Dictionary<string, string>
        {
            ["action"] = change.Kind == DrillChangeKind.Add ? "add" : "edit",
            ["batikId"] = id, ["nama"] = change.Name, ["deskripsi"] = Description(change.Item), ["imageUrl"] = ImageUrl(change.Item),
            ["artistId"] = "drill",
        });
        using var reply = await http.PostAsync(webApp, form);
        string text = await reply.Content.ReadAsStringAsync();
        if (!reply.IsSuccessStatusCode || JsonNode.Parse(text)?["status"]?.GetValue<string>() != "success")
            throw new HttpRequestException("the web app answered " + text);
    }

    /// <summary>The drill's rows as the administrator's listing shows them; one not whole is named so that it matches nothing.</summary>
    private static async Task<Dictionary<int, string>> ReadAsync(HttpClient http, IReadOnlyDictionary<string, string> manifest, string ticket)
    {
        string webApp = manifest["sheet"];
        using var request = new HttpRequestMessage(HttpMethod.Get, webApp[..webApp.IndexOf("/macros/", StringComparison.Ordinal)] + "/rows");
        request.Headers.Add("X-Authorization", ticket);
        using var reply = await http.SendAsync(request);
        reply.EnsureSuccessStatusCode();
        var found = new Dictionary<int, string>();
        foreach (var row in JsonNode.Parse(await reply.Content.ReadAsStringAsync())!["rows"]!.AsArray())
        {
            int n = DrillScript.NumberOf(row!["batikId"]?.GetValue<string>() ?? "");
            if (n < 0) continue;
            bool whole = row["deskripsi"]?.GetValue<string>() == Description(n) && row["imageUrl"]?.GetValue<string>() == ImageUrl(n);
            found[n] = whole ? row["nama"]?.GetValue<string>() ?? "" : "(not whole)";
        }
        return found;
    }

    private static string Description(int n) => string.Concat(Enumerable.Repeat("Baris " + n.ToString(CultureInfo.InvariantCulture) + ". ", 60));

    private static string ImageUrl(int n) => "https://example.com/motifs/drill-" + n.ToString(CultureInfo.InvariantCulture) + ".jpg";
}
