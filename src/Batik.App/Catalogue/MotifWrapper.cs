namespace Batik.App.Catalogue;

/// <summary>The JSON form of the catalogue: {"items": [...]}.</summary>
public sealed class MotifWrapper
{
    public List<MotifItem> items = new();
}
