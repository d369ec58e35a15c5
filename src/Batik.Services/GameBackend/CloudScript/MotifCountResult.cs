using System.Text.Json.Serialization;

namespace Batik.Services.GameBackend.CloudScript;

/// <summary>Result of adding or deleting a motif: its id and the catalogue's size afterwards.</summary>
public sealed record MotifCountResult(
    [property: JsonPropertyName("batikId")] string BatikId,
    [property: JsonPropertyName("count")] int Count);
