using System.Globalization;
using System.Text.Json.Nodes;

namespace Batik.CrashDrill;

/// <summary>
/// What a writer's folder must show after a kill: every file readable, no half-written file where a reader looks,
/// and at least every write that was acknowledged before the kill.
/// </summary>
public static class DrillCheck
{
    /// <summary>The problems found (none when the folder is sound); <paramref name="acknowledged"/> counts all rounds so far.</summary>
    public static async Task<List<string>> VerifyAsync(string writer, DrillPlace place, int acknowledged, int lastRoundAck)
    {
        string folder = place.Folder;
        return writer switch
        {
            "settings" => Settings(folder, lastRoundAck),
            "album" => Pictures(Path.Combine(folder, "album"), acknowledged),
            "capture" => Pictures(Path.Combine(folder, "captures"), acknowledged),
            "export" => Pictures(Path.Combine(folder, "export"), acknowledged, new Batik.App.Customization.Export.ExportSettings().ExportSize),
            "services" => await ServicesAsync(place, lastRoundAck),
            "motifs" => await MotifDrill.Drill.VerifyAsync(place, acknowledged),
            "designs" => await DesignDrill.VerifyAsync(place, acknowledged),
            "sheet" => await SheetDrill.Drill.VerifyAsync(place, acknowledged),
            _ => [$"no check for {writer}"],
        };
    }

    /// <summary>Stored pictures that no record names, as the kill left them.</summary>
    public static long Unrecorded(string writer, DrillPlace place) => writer == "designs" ? DesignDrill.PicturesWithoutRecord(place) : 0;

    /// <summary>Temporary siblings a killed write leaves behind.</summary>
    public static int Leftovers(string folder)
        => Directory.Exists(folder) ? Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories).Count(f => f.EndsWith(".tmp", StringComparison.Ordinal) || f.EndsWith(".part", StringComparison.Ordinal)) : 0;

    private static List<string> Settings(string folder, int acknowledged)
    {
        var problems = new List<string>();
        string path = Path.Combine(folder, "settings.json");
        if (!File.Exists(path)) return acknowledged == 0 ? problems : ["settings.json is missing"];
        JsonNode? root;
        try { root = JsonNode.Parse(File.ReadAllText(path)); }
        catch (System.Text.Json.JsonException e) { return ["settings.json does not parse: " + e.Message]; }
        int saved = FindInt(root, "Drill");
        if (saved < acknowledged) problems.Add($"settings hold write {saved}, {acknowledged} was acknowledged");
        if (!root!.ToJsonString().Contains(DrillWriters.Filler(saved), StringComparison.Ordinal)) problems.Add($"settings hold write {saved} with another write's filler");
        return problems;
    }

    // The settings file keeps numbers and texts in sections; the drill's key is found wherever it is.
    private static int FindInt(JsonNode? node, string key)
    {
        if (node is JsonObject obj)
            foreach (var (name, value) in obj)
            {
                if (name == key && value is JsonValue v && v.TryGetValue<int>(out var n)) return n;
                if (FindInt(value, key) is var inner && inner >= 0) return inner;
            }
        return -1;
    }

    private static List<string> Pictures(string folder, int acknowledged, int side = DrillPictures.Side)
    {
        var problems = new List<string>();
        var files = Directory.Exists(folder) ? Directory.GetFiles(folder, "*.png") : [];
        foreach (var file in files)
            if (DrillPictures.NumberOf(File.ReadAllBytes(file), side) < 1) problems.Add(Path.GetFileName(file) + " is no whole picture");
        if (files.Length < acknowledged) problems.Add($"{files.Length} pictures kept, {acknowledged} were acknowledged");
        return problems;
    }

    private static async Task<List<string>> ServicesAsync(DrillPlace place, int acknowledged)
    {
        if (DrillServices.IntegrityProblem(place) is { } broken) return [broken];
        await using var running = await DrillServices.StartAsync(place);
        using var http = new HttpClient();
        string ticket = await DrillAccount.SignInAsync(http, running.Manifest);
        int stored = await DrillAccount.ReadAsync(http, running.Manifest, ticket);
        return stored >= acknowledged ? [] : [$"the backend holds write {stored}, {acknowledged} was acknowledged"];
    }

    public static string Describe(int round, int ack) => string.Create(CultureInfo.InvariantCulture, $"round {round}: killed after ack {ack}");
}
