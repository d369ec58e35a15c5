namespace Batik.App.Catalogue;

/// <summary>The catalogue JSON as the achievements board reads it: {"items": [...]}.</summary>
public sealed class BatikListWrapper
{
    public List<BatikEntry> items = new();
}
