/*
 * Checks the guide's structure and its wording. One test requires at least five titled sections
 * with distinct ids and non-blank steps; the other runs once per forbidden word over the steps of
 * all sections. Each run loads the file itself.
 */
using Batik.Content.Tests.Support;

namespace Batik.Content.Tests.Texts;

public sealed class GuideTests
{
    [Fact]
    public void GuideSectionsHaveTitlesAndSteps()
    {
        using var doc = ContentJson.Load("guide", "guide.json");
        Assert.False(string.IsNullOrWhiteSpace(ContentJson.Text(doc.RootElement, "title")));
        var sections = doc.RootElement.GetProperty("sections").EnumerateArray().ToList();
        Assert.True(sections.Count >= 5);
        foreach (var section in sections)
        {
            // Called for its assertions alone: the id must exist and be a string.
            ContentJson.Text(section, "id");
            Assert.False(string.IsNullOrWhiteSpace(ContentJson.Text(section, "title")));
            var steps = section.GetProperty("steps").EnumerateArray().Select(s => s.GetString()).ToList();
            Assert.NotEmpty(steps);
            Assert.All(steps, s => Assert.False(string.IsNullOrWhiteSpace(s)));
        }
        Assert.Equal(sections.Count, sections.Select(s => ContentJson.Text(s, "id")).Distinct().Count());
    }

    /// <summary>The guide speaks of this desktop app: clicks, keys, folders and a window, never taps or a phone's gallery.</summary>
    [Theory]
    [InlineData("ketuk")]
    [InlineData("sentuh")]
    [InlineData("ponsel")]
    [InlineData("galeri ponsel")]
    [InlineData("usap")]
    public void TheGuideDescribesADesktopApp(string phoneWord)
    {
        using var doc = ContentJson.Load("guide", "guide.json");
        // The query is lazy and reads the document only while the assertion below enumerates it,
        // so the document must still be open then.
        var steps = doc.RootElement.GetProperty("sections").EnumerateArray()
            .SelectMany(s => s.GetProperty("steps").EnumerateArray().Select(x => x.GetString()!));
        // Matches substrings in any case, so "ketuk" also catches "Ketuklah"; titles are not
        // searched.
        Assert.DoesNotContain(steps, step => step.Contains(phoneWord, StringComparison.OrdinalIgnoreCase));
    }
}
