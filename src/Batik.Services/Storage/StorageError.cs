using System.Text.Json.Serialization;

namespace Batik.Services.Storage;

/// <summary>Every refusal of the storage service: <c>{"error": "..."}</c>.</summary>
public sealed record StorageError([property: JsonPropertyName("error")] string Error);
