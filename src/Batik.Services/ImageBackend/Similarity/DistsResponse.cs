using System.Text.Json.Serialization;

namespace Batik.Services.ImageBackend.Similarity;

/// <summary>Answer of "POST /dists". A score is only present on a 200 answer; failures carry "error".</summary>
public sealed class DistsResponse
{
    [JsonPropertyName("dists_score")]
    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
    public double? DistsScore { get; init; }

    /// <summary>Seconds spent on the request, fetches included.</summary>
    [JsonPropertyName("processing_time")] public double ProcessingTime { get; init; }

    [JsonPropertyName("error")] public string Error { get; init; } = "";

    /// <summary>Which measure produced the score, so clients never mistake it for the trained DISTS.</summary>
    [JsonPropertyName("metric")] public string Metric { get; init; } = "";
}
