using Batik.Engine;
using Batik.Engine.Platform;

namespace Batik.App.Content;

/// <summary>Reads the shipped batik history articles, in the order of their index.</summary>
public static class ArticleLibrary
{
    public static string Folder => Path.Combine(Application.AssetsPath, "articles");

    /// <summary>Every readable article of the index; unreadable entries are logged and left out.</summary>
    public static List<Article> LoadAll(string? folder = null)
    {
        folder ??= Folder;
        var result = new List<Article>();
        var index = ContentFiles.Read<ArticleIndex>(Path.Combine(folder, "index.json"));
        if (index == null) return result;
        foreach (var entry in index.articles)
        {
            // Index entries name files of this folder only.
            if (entry == null) continue;
            if (entry.file.Length == 0 || entry.file != Path.GetFileName(entry.file))
            {
                Log.Warning($"[Articles] Entry '{entry.id}' names no file of the articles folder");
                continue;
            }
            var article = ContentFiles.Read<Article>(Path.Combine(folder, entry.file));
            if (article == null) continue;
            // List items are not covered by the null check of the reader.
            article.paragraphs.RemoveAll(p => p == null);
            if (article.title.Length == 0) article.title = entry.title;
            if (article.id.Length == 0) article.id = entry.id;
            article.lobbyPage = entry.lobbyPage ?? "";
            result.Add(article);
        }
        return result;
    }
}
