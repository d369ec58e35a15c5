using System.Text.Json.Serialization;

namespace Batik.Services.ImageBackend.Extraction;

/// <summary>Body of "POST /v1/sessions/{id}/tap"; the pixel counts from the picture's top-left corner.</summary>
public sealed class TapBody
{
    [JsonPropertyName("mode")] public string? Mode { get; init; }
    [JsonPropertyName("x")] public int? X { get; init; }
    [JsonPropertyName("y")] public int? Y { get; init; }
}
