/*
 * Reads content JSON for the tests and measures its texts, with a missing key or wrong value kind
 * reported as a failed assertion.
 */
using System.Text.Json;

namespace Batik.Content.Tests.Support;

public static class ContentJson
{
    /// <summary>
    /// The caller disposes the document; elements taken from it are unusable afterwards unless
    /// cloned.
    /// </summary>
    public static JsonDocument Load(params string[] parts)
    {
        using var stream = File.OpenRead(ContentPaths.In(parts));
        return JsonDocument.Parse(stream);
    }

    /// <summary>The string value of a key, failing the test when it is missing or not a string.</summary>
    public static string Text(JsonElement obj, string key)
    {
        Assert.True(obj.TryGetProperty(key, out var value), $"key \"{key}\" missing in {obj}");
        Assert.Equal(JsonValueKind.String, value.ValueKind);
        return value.GetString()!;
    }

    /// <summary>
    /// Pieces of three characters or fewer do not count, so "No. 12 is old." gives 1.
    /// </summary>
    public static int SentenceCount(string text) =>
        text.Split(['.', '!', '?'], StringSplitOptions.RemoveEmptyEntries).Count(s => s.Trim().Length > 3);

    public static int WordCount(string text) =>
        text.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries).Count(w => w.Any(char.IsLetter));
}
