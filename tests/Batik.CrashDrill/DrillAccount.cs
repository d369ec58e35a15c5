using System.Globalization;
using System.Net.Http.Json;
using System.Text.Json.Nodes;

namespace Batik.CrashDrill;

/// <summary>One player of the drill on the game backend's API: signs in by a custom id and writes numbered user data.</summary>
public static class DrillAccount
{
    public const string CustomId = "crash-drill";

    public static async Task<string> SignInAsync(HttpClient http, IReadOnlyDictionary<string, string> manifest)
    {
        var answer = await PostAsync(http, manifest["gameBackend"] + "/Client/LoginWithCustomID", null,
            new JsonObject { ["CustomId"] = CustomId, ["CreateAccount"] = true, ["TitleId"] = manifest["titleId"] });
        return answer["SessionTicket"]!.GetValue<string>();
    }

    public static Task WriteAsync(HttpClient http, IReadOnlyDictionary<string, string> manifest, string ticket, int n)
        => PostAsync(http, manifest["gameBackend"] + "/Client/UpdateUserData", ticket,
            new JsonObject { ["Data"] = new JsonObject { ["Drill"] = n.ToString(CultureInfo.InvariantCulture), ["Drill_" + (n % 10).ToString(CultureInfo.InvariantCulture)] = n.ToString(CultureInfo.InvariantCulture) } });

    /// <summary>The player's "Drill" value as the backend reads it back, or -1 when absent.</summary>
    public static async Task<int> ReadAsync(HttpClient http, IReadOnlyDictionary<string, string> manifest, string ticket)
    {
        var answer = await PostAsync(http, manifest["gameBackend"] + "/Client/GetUserData", ticket, new JsonObject());
        return answer["Data"]?["Drill"]?["Value"]?.GetValue<string>() is { } v ? int.Parse(v, CultureInfo.InvariantCulture) : -1;
    }

    private static async Task<JsonNode> PostAsync(HttpClient http, string url, string? ticket, JsonObject body)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, url) { Content = JsonContent.Create(body) };
        if (ticket != null) request.Headers.Add("X-Authorization", ticket);
        using var reply = await http.SendAsync(request);
        reply.EnsureSuccessStatusCode();
        var envelope = JsonNode.Parse(await reply.Content.ReadAsStringAsync())!;
        return envelope["data"]!;
    }
}
