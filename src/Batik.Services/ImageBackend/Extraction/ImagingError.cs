using System.Text.Json.Serialization;

namespace Batik.Services.ImageBackend.Extraction;

/// <summary>Body of every refusal of the extraction and design routes.</summary>
public sealed record ImagingError([property: JsonPropertyName("error")] string Error);
