namespace Batik.App.Content;

/// <summary>The JSON form of assets/articles/index.json.</summary>
public sealed class ArticleIndex
{
    public List<ArticleIndexEntry> articles { get; set; } = new();
}
