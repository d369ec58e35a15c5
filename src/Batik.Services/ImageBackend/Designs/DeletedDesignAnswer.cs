using System.Text.Json.Serialization;

namespace Batik.Services.ImageBackend.Designs;

/// <summary>Answer of a delete.</summary>
public sealed record DeletedDesignAnswer(
    [property: JsonPropertyName("id")] string Id,
    [property: JsonPropertyName("deleted")] bool Deleted);
