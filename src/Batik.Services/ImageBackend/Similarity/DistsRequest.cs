using System.Text.Json.Serialization;

namespace Batik.Services.ImageBackend.Similarity;

/// <summary>Body of "POST /dists": the web addresses of the reference picture and of the player's picture.</summary>
public sealed class DistsRequest
{
    [JsonPropertyName("ref_url")] public string? RefUrl { get; set; }
    [JsonPropertyName("user_url")] public string? UserUrl { get; set; }
}
