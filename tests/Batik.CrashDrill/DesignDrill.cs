using System.Globalization;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json.Nodes;
using Batik.Engine.Imaging;

namespace Batik.CrashDrill;

/// <summary>
/// Design saves of the extraction panel: one session, one selection, saved again and again as "Drill n" (each
/// save writes a picture and then its record). After a kill the player's list shows exactly the acknowledged
/// saves (and perhaps the one in flight), the pictures of the newest saves, the kill's neighbours, download whole,
/// and a picture stored by a save cut off before its record is gone after the restart.
/// </summary>
public static class DesignDrill
{
    private const string TicketHeader = "X-PlayFab-Session-Ticket";
    private const int Side = 96, NewestChecked = 25;

    public static async Task RunAsync(DrillPlace place, Action<int> ack)
    {
        await using var running = await DrillServices.StartAsync(place);
        using var http = new HttpClient();
        string ticket = await DrillAccount.SignInAsync(http, running.Manifest);
        string api = running.Manifest["imageBackend"] + "/v1/";
        var names = (await ListAsync(http, api, ticket)).Select(d => d.Name).ToHashSet();
        int done = names.Count;
        if (!Enumerable.Range(1, done).All(n => names.Contains(DrillScript.Name(n)))) throw new InvalidDataException("the designs are not saves 1 to " + done);
        string session = await StartSessionAsync(http, api);
        for (int n = done + 1; ; n++)
        {
            await SendAsync(http, HttpMethod.Post, api + "sessions/" + session + "/save", ticket, new JsonObject
            {
                ["name"] = DrillScript.Name(n),
                ["design_data"] = new JsonObject { ["extraction_mode"] = "opencv", ["image_width"] = Side, ["image_height"] = Side },
                ["metadata"] = new JsonObject { ["client"] = "crash-drill" },
            });
            ack(n);
        }
    }

    public static async Task<List<string>> VerifyAsync(DrillPlace place, int acknowledged)
    {
        if (DrillServices.IntegrityProblem(place) is { } broken) return [broken];
        await using var running = await DrillServices.StartAsync(place);
        using var http = new HttpClient();
        string ticket = await DrillAccount.SignInAsync(http, running.Manifest);
        var designs = await ListAsync(http, running.Manifest["imageBackend"] + "/v1/", ticket);
        var problems = new List<string>();
        // On a shared database the start removes only day-old ones (another instance may be between the two steps).
        if (!place.OnPostgres && PicturesWithoutRecord(place) is var kept and > 0) problems.Add(kept.ToString(CultureInfo.InvariantCulture) + " pictures without a design record outlived the restart");
        var names = designs.Select(d => d.Name).ToList();
        bool exact = names.Count is var count && (count == acknowledged || count == acknowledged + 1) && names.Distinct().Count() == count &&
                     Enumerable.Range(1, count).All(n => names.Contains(DrillScript.Name(n)));
        if (!exact) problems.Add(string.Create(CultureInfo.InvariantCulture, $"{names.Count} designs listed, saves 1-{acknowledged} were acknowledged"));
        foreach (var (name, url) in designs.Where(d => NumberOf(d.Name) > acknowledged - NewestChecked))
            if (PictureCodec.Decode(await http.GetByteArrayAsync(url)) is not { Width: > 0, Height: > 0 }) problems.Add(name + ": the picture is not whole");
        return problems;
    }

    /// <summary>
    /// Design pictures stored without a design record. A kill between a save's picture and its record leaves
    /// one: no list shows it, so it is lost space rather than a half-written design.
    /// </summary>
    public static long PicturesWithoutRecord(DrillPlace place) => DrillServices.Count(place,
        "SELECT COUNT(*) FROM storage_objects WHERE path LIKE 'designs/%' AND path NOT IN (SELECT object_path FROM image_designs)");

    private static async Task<string> StartSessionAsync(HttpClient http, string api)
    {
        using var form = new MultipartFormDataContent();
        var part = new ByteArrayContent(PictureCodec.EncodePng(Motif()));
        part.Headers.ContentType = new MediaTypeHeaderValue("image/png");
        form.Add(part, "file", "drill.png");
        using var reply = await http.PostAsync(api + "sessions", form);
        string text = await reply.Content.ReadAsStringAsync();
        if (!reply.IsSuccessStatusCode) throw new HttpRequestException("the session was refused: " + text);
        string session = JsonNode.Parse(text)!["session_id"]!.GetValue<string>();
        await SendAsync(http, HttpMethod.Post, api + "sessions/" + session + "/tap", null, new JsonObject { ["mode"] = "opencv", ["x"] = Side / 2, ["y"] = Side / 2 });
        return session;
    }

    /// <summary>A dark square on a light ground: one tap in its middle selects it.</summary>
    private static Picture Motif()
    {
        var picture = new Picture(Side, Side);
        for (int y = 0; y < Side; y++)
            for (int x = 0; x < Side; x++)
            {
                bool inside = Math.Abs(x - Side / 2) < Side / 4 && Math.Abs(y - Side / 2) < Side / 4;
                byte v = inside ? (byte)40 : (byte)230;
                picture.SetPixel(x, y, new Color32(v, inside ? (byte)20 : v, v, 255));
            }
        return picture;
    }

    private static async Task<List<(string Name, string Url)>> ListAsync(HttpClient http, string api, string ticket)
    {
        var all = new List<(string, string)>();
        for (int offset = 0; ; offset += 100)
        {
            var page = await SendAsync(http, HttpMethod.Get, api + "designs?limit=100&offset=" + offset.ToString(CultureInfo.InvariantCulture), ticket, null);
            var items = page["items"]!.AsArray();
            all.AddRange(items.Select(i => (i!["name"]!.GetValue<string>(), i["result_url"]!.GetValue<string>())));
            if (items.Count < 100) return all;
        }
    }

    private static int NumberOf(string name) =>
        name.StartsWith("Drill ", StringComparison.Ordinal) && int.TryParse(name.AsSpan(6), NumberStyles.None, CultureInfo.InvariantCulture, out int n) ? n : -1;

    private static async Task<JsonNode> SendAsync(HttpClient http, HttpMethod method, string url, string? ticket, JsonObject? body)
    {
        using var request = new HttpRequestMessage(method, url);
        if (body is not null) request.Content = new StringContent(body.ToJsonString(), Encoding.UTF8, "application/json");
        if (ticket is not null) request.Headers.Add(TicketHeader, ticket);
        using var reply = await http.SendAsync(request);
        string text = await reply.Content.ReadAsStringAsync();
        return reply.IsSuccessStatusCode ? JsonNode.Parse(text)! : throw new HttpRequestException(url + " answered " + text);
    }
}
