using System.Text.Json.Serialization;

namespace Batik.Services.Storage;

/// <summary>Answer of a signed upload: the stored key and what was detected in the body.</summary>
public sealed record UploadResult(
    string Key,
    [property: JsonPropertyName("path")] string Path,
    [property: JsonPropertyName("contentType")] string ContentType,
    [property: JsonPropertyName("size")] long Size);
