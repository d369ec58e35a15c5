namespace Batik.App.Content;

/// <summary>A batik history article: a title and its paragraphs.</summary>
public sealed class Article
{
    public string id { get; set; } = "";
    public string title { get; set; } = "";
    public List<string> paragraphs { get; set; } = new();

    /// <summary>The lobby page that shows it ("L2_MBP_Exp" and the like), empty for the further articles.</summary>
    public string lobbyPage { get; set; } = "";
}
