using System.Globalization;
using System.Net.Http.Json;
using System.Text.Json.Nodes;
using Batik.Services.Hosting;

namespace Batik.CrashDrill;

/// <summary>
/// Players of the drill on the game backend's API: one signed in by a custom id who writes numbered user data,
/// and e-mail accounts granted a role by the operator command, for the writes that need one.
/// </summary>
public static class DrillAccount
{
    public const string CustomId = "crash-drill";
    private const string Password = "drill-password";

    public static async Task<string> SignInAsync(HttpClient http, IReadOnlyDictionary<string, string> manifest)
    {
        var answer = await PostAsync(http, manifest["gameBackend"] + "/Client/LoginWithCustomID", null,
            new JsonObject { ["CustomId"] = CustomId, ["CreateAccount"] = true, ["TitleId"] = manifest["titleId"] });
        return answer["SessionTicket"]!.GetValue<string>();
    }

    /// <summary>Registers <paramref name="email"/> on the first run, grants it <paramref name="role"/> and signs in with the role.</summary>
    public static async Task<string> SignInWithRoleAsync(HttpClient http, IReadOnlyDictionary<string, string> manifest, DrillPlace place, string email, string role)
    {
        string api = manifest["gameBackend"] + "/Client/";
        // Refused as taken after the first round; the sign-in below fails if the account is really missing.
        await TryPostAsync(http, api + "RegisterPlayFabUser", null, new JsonObject
        {
            ["Email"] = email, ["Password"] = Password, ["Username"] = email.Split('@')[0].Replace("-", "", StringComparison.Ordinal), ["TitleId"] = manifest["titleId"],
        });
        var output = new StringWriter();
        string[] command = ["grant-role", email, role, "--data-dir", DrillServices.DataDir(place), .. place.Database is { } database ? ["--database", database] : Array.Empty<string>()];
        if (await ServicesCommandLine.RunAsync(command, output, output) != 0)
            throw new InvalidOperationException("grant-role failed: " + output);
        var login = await PostAsync(http, api + "LoginWithEmailAddress", null,
            new JsonObject { ["Email"] = email, ["Password"] = Password, ["TitleId"] = manifest["titleId"] });
        return login["SessionTicket"]!.GetValue<string>();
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

    /// <summary>Runs a cloud script function; its own failure is an error here.</summary>
    public static async Task<JsonNode?> ScriptAsync(HttpClient http, IReadOnlyDictionary<string, string> manifest, string ticket, string function, JsonObject parameter)
    {
        var answer = await PostAsync(http, manifest["gameBackend"] + "/Client/ExecuteCloudScript", ticket,
            new JsonObject { ["FunctionName"] = function, ["FunctionParameter"] = parameter });
        if (answer["Error"] is { } error) throw new InvalidOperationException(function + " failed: " + error.ToJsonString());
        return answer["FunctionResult"];
    }

    public static async Task<JsonNode> PostAsync(HttpClient http, string url, string? ticket, JsonObject body)
    {
        var (ok, envelope) = await TryPostAsync(http, url, ticket, body);
        return ok ? envelope["data"]! : throw new HttpRequestException(url + " answered " + envelope.ToJsonString());
    }

    private static async Task<(bool Ok, JsonNode Envelope)> TryPostAsync(HttpClient http, string url, string? ticket, JsonObject body)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, url) { Content = JsonContent.Create(body) };
        if (ticket != null) request.Headers.Add("X-Authorization", ticket);
        using var reply = await http.SendAsync(request);
        var envelope = JsonNode.Parse(await reply.Content.ReadAsStringAsync())!;
        return (reply.IsSuccessStatusCode, envelope);
    }
}
