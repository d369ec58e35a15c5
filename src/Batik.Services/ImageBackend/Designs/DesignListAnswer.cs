using System.Text.Json.Serialization;

namespace Batik.Services.ImageBackend.Designs;

/// <summary>Answer of "GET /v1/designs".</summary>
public sealed record DesignListAnswer(
    [property: JsonPropertyName("items")] IReadOnlyList<DesignListItem> Items,
    [property: JsonPropertyName("total")] int Total,
    [property: JsonPropertyName("limit")] int Limit,
    [property: JsonPropertyName("offset")] int Offset);
