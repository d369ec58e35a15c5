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
}
