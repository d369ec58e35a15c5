using System.Text.Json.Serialization;

namespace Batik.Services.Hosting;

/// <summary>The body of a request refused before it reached any family: <c>{"error": "..."}</c>.</summary>
public sealed record RefusalBody([property: JsonPropertyName("error")] string Error);
