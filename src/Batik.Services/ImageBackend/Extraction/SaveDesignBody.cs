using System.Text.Json.Serialization;

namespace Batik.Services.ImageBackend.Extraction;

/// <summary>Body of "POST /v1/sessions/{id}/save". The picture is not sent: the session's own selection is saved.</summary>
public sealed class SaveDesignBody
{
    [JsonPropertyName("name")] public string? Name { get; init; }
    [JsonPropertyName("design_data")] public DesignDataBody? DesignData { get; init; }
    [JsonPropertyName("metadata")] public SaveMetadataBody? Metadata { get; init; }
}
