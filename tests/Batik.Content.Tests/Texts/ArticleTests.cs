/*
 * Checks the article index against the article files in both directions: each entry must open a
 * matching file, and each JSON file beside the index must have an entry. A third test compares the
 * pages claimed by entries with a fixed list. The tests share no state, since each reads the index
 * afresh through Entries.
 */
using System.Text.Json;
using Batik.Content.Tests.Support;

namespace Batik.Content.Tests.Texts;

/// <summary>The lobby lists the history articles from the index and opens each file it names.</summary>
public sealed class ArticleTests
{
    private static readonly string[] LobbyPages = ["L2_MBP_Exp", "L2_BatikSby_exp", "L2_BatikPekalongan_Exp"];

    private static List<JsonElement> Entries()
    {
        using var doc = ContentJson.Load("articles", "index.json");
        // The clones outlive the document, which is disposed on return; plain elements would throw
        // when read later.
        return doc.RootElement.GetProperty("articles").EnumerateArray().Select(e => e.Clone()).ToList();
    }

    [Fact]
    public void EveryIndexedArticleExistsAndAgreesWithItsEntry()
    {
        var entries = Entries();
        Assert.NotEmpty(entries);
        foreach (var entry in entries)
        {
            string file = ContentJson.Text(entry, "file");
            // Only a bare file name passes: "old/a.json" would be reduced to "a.json" and differ.
            Assert.Equal(file, Path.GetFileName(file));
            Assert.True(File.Exists(ContentPaths.In("articles", file)), file + " missing");
            using var article = ContentJson.Load("articles", file);
            Assert.Equal(ContentJson.Text(entry, "id"), ContentJson.Text(article.RootElement, "id"));
            Assert.Equal(ContentJson.Text(entry, "title"), ContentJson.Text(article.RootElement, "title"));

            var paragraphs = article.RootElement.GetProperty("paragraphs").EnumerateArray().Select(p => p.GetString()!).ToList();
            Assert.All(paragraphs, p => Assert.False(string.IsNullOrWhiteSpace(p)));
            int words = paragraphs.Sum(ContentJson.WordCount);
            // The limits are inclusive and apply to the sum over the paragraphs, not to each one.
            Assert.InRange(words, 250, 450);
        }
        Assert.Equal(entries.Count, entries.Select(e => ContentJson.Text(e, "id")).Distinct().Count());
    }

    [Fact]
    public void NoArticleFileIsLeftOutOfTheIndex()
    {
        var indexed = Entries().Select(e => ContentJson.Text(e, "file")).ToHashSet();
        // The index lies in the same folder and does not list itself, so it is left out.
        var files = Directory.GetFiles(ContentPaths.In("articles"), "*.json").Select(Path.GetFileName).Where(f => f != "index.json");
        Assert.DoesNotContain(files, f => !indexed.Contains(f!));
    }

    [Fact]
    public void EachArticlePageOfTheLobbyHasExactlyOneArticle()
    {
        // Entries without a lobbyPage are allowed and skipped here.
        var pages = Entries()
            .Where(e => e.TryGetProperty("lobbyPage", out _))
            .Select(e => ContentJson.Text(e, "lobbyPage"))
            .ToList();
        // Comparing sorted lists, not sets, makes a page claimed twice fail as well as a missing
        // or unknown one.
        Assert.Equal(LobbyPages.Order(), pages.Order());
    }
}
