namespace Batik.App.Content;

/// <summary>One line of the article index; <see cref="lobbyPage"/> names the lobby page that shows it, when it has one.</summary>
public sealed class ArticleIndexEntry
{
    public string id { get; set; } = "";
    public string title { get; set; } = "";
    public string file { get; set; } = "";
    public string lobbyPage { get; set; } = "";
}
