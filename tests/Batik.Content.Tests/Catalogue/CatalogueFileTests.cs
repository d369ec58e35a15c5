/*
 * Checks the sample catalogue and its picture folder against each other, reading files only. Items
 * parses the file anew for each caller, and the tests then check keys and value formats,
 * uniqueness, the link between entries and pictures in both directions, and the names that the
 * lobby scenes rely on.
 */
using System.Globalization;
using System.Text.Json;
using Batik.Content.Tests.Support;

namespace Batik.Content.Tests.Catalogue;

/// <summary>The sample catalogue is loaded into the backend's "MOTIF_LIST" as it stands, so it must follow the catalogue rules.</summary>
public sealed class CatalogueFileTests
{
    private static readonly string[] MotifKeys = ["batikId", "nama", "deskripsi", "imageUrl", "arImageName", "artistId", "createdAt"];

    private static List<JsonElement> Items()
    {
        using var doc = ContentJson.Load("catalogue", "motifs.json");
        Assert.Equal(JsonValueKind.Object, doc.RootElement.ValueKind);
        var items = doc.RootElement.GetProperty("items");
        Assert.Equal(JsonValueKind.Array, items.ValueKind);
        // The elements are cloned because the document is disposed on return; reading an uncloned
        // one afterwards would throw.
        return items.EnumerateArray().Select(e => e.Clone()).ToList();
    }

    [Fact]
    public void EveryMotifCarriesTheSevenTextKeysAndValidValues()
    {
        var items = Items();
        Assert.True(items.Count >= 12, $"only {items.Count} motifs");
        foreach (var item in items)
        {
            // Comparing the sorted names fails on an extra key as well as on a missing one,
            // whatever their order in the file.
            Assert.Equal(MotifKeys.Order(), item.EnumerateObject().Select(p => p.Name).Order());
            foreach (var key in MotifKeys) ContentJson.Text(item, key);

            // "D" accepts only the hyphenated form without braces.
            Assert.True(Guid.TryParseExact(ContentJson.Text(item, "batikId"), "D", out _), "batikId is not a GUID");
            Assert.False(string.IsNullOrWhiteSpace(ContentJson.Text(item, "nama")));
            string createdAt = ContentJson.Text(item, "createdAt");
            // "o" demands the full round-trip form with seven decimals of a second. RoundtripKind
            // keeps the zone as written: a trailing Z gives Utc, while a time without a zone gives
            // Unspecified and fails the next check.
            Assert.True(DateTime.TryParseExact(createdAt, "o", CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out var when), createdAt);
            Assert.Equal(DateTimeKind.Utc, when.Kind);

            string description = ContentJson.Text(item, "deskripsi");
            int sentences = ContentJson.SentenceCount(description);
            Assert.InRange(sentences, 2, 4);
        }
    }

    [Fact]
    public void IdentifiersNamesAndMarkersAreUnique()
    {
        var items = Items();
        foreach (var key in new[] { "batikId", "nama", "arImageName", "imageUrl" })
        {
            var values = items.Select(i => ContentJson.Text(i, key)).ToList();
            // Values that differ only in case count as duplicates.
            Assert.Equal(values.Count, values.Distinct(StringComparer.OrdinalIgnoreCase).Count());
        }
    }

    [Fact]
    public void EveryPicturePathIsAStoragePathToACommittedPictureAndNoneIsOrphaned()
    {
        var items = Items();
        var listed = new HashSet<string>(StringComparer.Ordinal);
        foreach (var item in items)
        {
            string imageUrl = ContentJson.Text(item, "imageUrl");
            Assert.StartsWith("motifs/", imageUrl);
            Assert.DoesNotContain("://", imageUrl);
            // The marker name fixes the path: an arImageName of "x" requires "motifs/x.png".
            Assert.Equal("motifs/" + ContentJson.Text(item, "arImageName") + ".png", imageUrl);
            Assert.True(File.Exists(Path.Combine(ContentPaths.Catalogue, imageUrl)), imageUrl + " missing");
            listed.Add(Path.GetFileName(imageUrl));
        }
        // The reverse check: a PNG in the folder that no entry lists fails the test. The set
        // compares case-sensitively, so a file whose name differs only in case is reported too.
        var committed = Directory.GetFiles(Path.Combine(ContentPaths.Catalogue, "motifs"), "*.png").Select(Path.GetFileName);
        Assert.DoesNotContain(committed, f => !listed.Contains(f!));
    }

    [Theory]
    [InlineData("List1_MotifAbhiBoyo")]
    [InlineData("List2_MotifSparkling")]
    [InlineData("List3_MotifRemoSuroboyoan")]
    [InlineData("List4_MotifKembangBungur")]
    [InlineData("List5_MotifKintirKintiran")]
    [InlineData("List6_MotifGembiliWonokromo")]
    public void EachLobbyMotifSceneHasItsMotifInTheCatalogue(string scene)
    {
        // Takes what follows "_Motif": "List1_MotifAbhiBoyo" gives "AbhiBoyo".
        string wanted = scene[(scene.IndexOf("_Motif", StringComparison.Ordinal) + "_Motif".Length)..];
        // Drops spaces and punctuation, so a catalogue name written "Abhi Boyo" matches the
        // scene's "AbhiBoyo".
        static string Squash(string s) => new(s.Where(char.IsLetterOrDigit).ToArray());
        Assert.Contains(Items(), i => string.Equals(Squash(ContentJson.Text(i, "nama")), wanted, StringComparison.OrdinalIgnoreCase));
    }
}
