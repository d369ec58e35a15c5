using System.Text.Json.Serialization;

namespace Batik.Services.Storage;

/// <summary>Answer of "get-upload-url": the signed URL (relative to the storage base), its token and the path.</summary>
public sealed record UploadUrlResult(
    [property: JsonPropertyName("signedUrl")] string SignedUrl,
    [property: JsonPropertyName("token")] string Token,
    [property: JsonPropertyName("path")] string Path);
