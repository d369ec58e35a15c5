using System.Text.Json.Serialization;

namespace Batik.Services.ImageBackend.Extraction;

/// <summary>Answer of a reset; the panel ignores it, it is there for people reading the exchange.</summary>
public sealed record ResetAnswer(
    [property: JsonPropertyName("session_id")] string SessionId,
    [property: JsonPropertyName("click_count")] int ClickCount);
