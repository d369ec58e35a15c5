using System.Text.Json.Serialization;

namespace Batik.Services.ImageBackend.Extraction;

/// <summary>Answer of a tap: the session's whole current selection, as an overlay and as a cut-out.</summary>
public sealed record TapAnswer(
    [property: JsonPropertyName("width")] int Width,
    [property: JsonPropertyName("height")] int Height,
    [property: JsonPropertyName("click_count")] int ClickCount,
    [property: JsonPropertyName("mask_png_base64")] string MaskPngBase64,
    [property: JsonPropertyName("cutout_png_base64")] string CutoutPngBase64,
    [property: JsonPropertyName("processing_ms")] double ProcessingMs);
