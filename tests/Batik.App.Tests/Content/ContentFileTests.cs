/*
 * Writes small JSON files with nulls in various places to a temporary directory and loads them
 * through ArticleLibrary and GuideContent. Articles take two steps, an index that names files and
 * then the article files themselves, so nulls are tried at both levels. A guide is a single file
 * with nested sections and steps.
 */
using Batik.App.Content;

namespace Batik.App.Tests.Content;

/// <summary>Shipped text files with holes in them are read as far as they hold up, never into null fields.</summary>
public sealed class ContentFileTests : IDisposable
{
    /// <summary>
    /// Each test case has its own instance and so its own directory, which keeps an a.json from one
    /// case out of the next.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("batik-content-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Theory]
    [InlineData("""{"articles":null}""", null)]
    [InlineData("""{"articles":[null]}""", null)]
    [InlineData("""{"articles":[{"id":"a","title":"A","file":null}]}""", null)]
    [InlineData("""{"articles":[{"id":null,"title":null,"file":"a.json","lobbyPage":null}]}""", """{"title":"T","paragraphs":["p"]}""")]
    [InlineData("""{"articles":[{"id":"a","title":"A","file":"a.json"}]}""", """{"id":null,"title":null,"paragraphs":null}""")]
    [InlineData("""{"articles":[{"id":"a","title":"A","file":"a.json"}]}""", """{"title":"T","paragraphs":["one",null,"two"]}""")]
    public void ArticlesWithNullFieldsLoadWithoutNulls(string index, string? article)
    {
        File.WriteAllText(Path.Combine(_dir, "index.json"), index);
        // Null means no article file is written, for the cases whose index names none.
        if (article != null) File.WriteAllText(Path.Combine(_dir, "a.json"), article);

        // Entries may be left out or filled in; the rule is that whatever is returned carries no
        // null.
        foreach (var loaded in ArticleLibrary.LoadAll(_dir))
        {
            Assert.NotNull(loaded.id);
            Assert.NotNull(loaded.title);
            Assert.NotNull(loaded.lobbyPage);
            Assert.NotNull(loaded.paragraphs);
            Assert.DoesNotContain(null, loaded.paragraphs);
        }
    }

    [Theory]
    [InlineData("""{"title":null,"sections":null}""")]
    [InlineData("""{"title":"G","sections":[null]}""")]
    [InlineData("""{"title":"G","sections":[{"id":"s","title":null,"steps":null}]}""")]
    [InlineData("""{"title":"G","sections":[{"id":"s","title":"S","steps":["a",null]}]}""")]
    public void AGuideWithNullFieldsLoadsWithoutNulls(string guide)
    {
        string path = Path.Combine(_dir, "guide.json");
        File.WriteAllText(path, guide);

        var loaded = GuideContent.Load(path);
        Assert.NotNull(loaded.title);
        Assert.NotNull(loaded.sections);
        foreach (var section in loaded.sections)
        {
            Assert.NotNull(section);
            Assert.NotNull(section.title);
            Assert.NotNull(section.steps);
            // Null steps inside a list count too, as in the case with "a" followed by null.
            Assert.DoesNotContain(null, section.steps);
        }
    }
}
