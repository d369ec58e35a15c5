using System.Text.Json.Serialization;

namespace Batik.Services.ImageBackend.Extraction;

/// <summary>Answer of "POST /v1/sessions".</summary>
public sealed record SessionCreatedAnswer(
    [property: JsonPropertyName("session_id")] string SessionId,
    [property: JsonPropertyName("width")] int Width,
    [property: JsonPropertyName("height")] int Height);
