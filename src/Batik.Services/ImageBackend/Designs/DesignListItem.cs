using System.Text.Json.Serialization;

namespace Batik.Services.ImageBackend.Designs;

/// <summary>A design as listed; <see cref="ResultUrl"/> is an absolute signed address that needs no headers.</summary>
public sealed record DesignListItem(
    [property: JsonPropertyName("id")] string Id,
    [property: JsonPropertyName("name")] string Name,
    [property: JsonPropertyName("result_url")] string ResultUrl,
    [property: JsonPropertyName("created_at")] string CreatedAt);
