using Batik.Engine.Json;

namespace Batik.App.Catalogue;

/// <summary>Reading the catalogue text of "MOTIF_LIST".</summary>
public static class CatalogueJson
{
    public const string TitleDataKey = "MOTIF_LIST";

    /// <summary>The stored object form only; null when the text is not such an object.</summary>
    public static MotifWrapper? ParseObjectForm(string? text)
    {
        if (string.IsNullOrWhiteSpace(text) || !text.TrimStart().StartsWith('{')) return null;
        return JsonRecords.TryFromJson<MotifWrapper>(text, out var wrapper, out _) ? wrapper : null;
    }

    /// <summary>The object form, or a bare array of motifs read as {"items": [...]}; any other start is refused.</summary>
    public static MotifWrapper? ParseObjectOrBareArray(string? text)
    {
        if (string.IsNullOrWhiteSpace(text)) return null;
        var trimmed = text.TrimStart();
        if (trimmed.StartsWith('[')) return ParseObjectForm("{\"items\":" + text + "}");
        return trimmed.StartsWith('{') ? ParseObjectForm(text) : null;
    }
}
