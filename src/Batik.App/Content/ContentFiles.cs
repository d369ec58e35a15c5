using System.Text.Json;
using Batik.Engine;

namespace Batik.App.Content;

/// <summary>Reads a shipped JSON text file; a missing or broken file is logged and read as nothing.</summary>
internal static class ContentFiles
{
    private static readonly JsonSerializerOptions Options = new()
    {
        PropertyNameCaseInsensitive = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        // A null where the content types hold none makes the file broken, not a crash in the screen that shows it.
        RespectNullableAnnotations = true,
    };

    public static T? Read<T>(string path) where T : class
    {
        try { return JsonSerializer.Deserialize<T>(File.ReadAllText(path), Options); }
        catch (Exception e) when (e is IOException or JsonException or UnauthorizedAccessException)
        {
            Log.Warning($"[Content] {Path.GetFileName(path)} could not be read: {e.Message}");
            return null;
        }
    }
}
