using System.Text.Json.Serialization;

namespace Batik.Services.Storage;

/// <summary>Answer of "get-download-url".</summary>
public sealed record DownloadUrlResult([property: JsonPropertyName("signedUrl")] string SignedUrl);
