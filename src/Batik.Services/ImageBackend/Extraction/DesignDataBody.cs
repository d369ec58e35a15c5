using System.Text.Json.Serialization;

namespace Batik.Services.ImageBackend.Extraction;

/// <summary>What the client says about how a design was made.</summary>
public sealed class DesignDataBody
{
    [JsonPropertyName("extraction_mode")] public string? ExtractionMode { get; init; }
    [JsonPropertyName("image_width")] public int ImageWidth { get; init; }
    [JsonPropertyName("image_height")] public int ImageHeight { get; init; }
}
