using System.Text.Json.Serialization;

namespace Batik.Services.ImageBackend.Extraction;

/// <summary>The client kind and engine version that saved a design, kept for the operators.</summary>
public sealed class SaveMetadataBody
{
    [JsonPropertyName("client")] public string? Client { get; init; }
    [JsonPropertyName("unity_version")] public string? EngineVersion { get; init; }
}
