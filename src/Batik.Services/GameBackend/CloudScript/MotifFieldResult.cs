using System.Text.Json.Serialization;

namespace Batik.Services.GameBackend.CloudScript;

/// <summary>Result of a single-field motif edit.</summary>
public sealed record MotifFieldResult(
    [property: JsonPropertyName("batikId")] string BatikId,
    [property: JsonPropertyName("field")] string Field);
