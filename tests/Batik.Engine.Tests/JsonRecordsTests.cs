/*
 * Checks how JsonRecords reads and writes plain classes with public fields. The nested record
 * types supply fields with and without initialisers, nested objects and lists; the tests read text
 * into them, or write and read back, and look for defaults in place of null.
 */
using System.Text.Json;
using Batik.Engine.Json;

namespace Batik.Engine.Tests;

public class JsonRecordsTests
{
    public sealed class Motif
    {
        public string batikId = "";
        public string nama = "";
        public int stars;
        public Detail detail = new();
    }

    public sealed class Detail { public string region = ""; public List<string> colours = new(); }

    public sealed class Wrapper { public List<Motif> items = new(); }

    /// <summary>
    /// Nothing is initialised here, so a plain new instance holds nulls and any non-null value must
    /// come from the reader.
    /// </summary>
    public sealed class Bare { public string text; public List<int> numbers; public Detail detail; }

    [Fact]
    public void MissingFieldsReadAsDefaultsAndUnknownOnesAreIgnored()
    {
        // "Stars" does not match stars, so it counts as an unknown field like "extra" and the 5 is
        // dropped.
        var m = JsonRecords.FromJson<Motif>("{\"nama\":\"Kawung\",\"extra\":{\"deep\":[1,2]},\"Stars\":5}");
        Assert.Equal("Kawung", m.nama);
        Assert.Equal("", m.batikId);
        Assert.Equal(0, m.stars); // names are case-sensitive
        Assert.NotNull(m.detail);
        Assert.Empty(m.detail.colours);
    }

    [Fact]
    public void FieldsWithoutInitialisersStillNeverReadAsNull()
    {
        // The text is an explicit null while the other two fields are absent; both cases must end
        // as empty values.
        var b = JsonRecords.FromJson<Bare>("{\"text\":null}");
        Assert.Equal("", b.text);
        Assert.Empty(b.numbers);
        Assert.Equal("", b.detail.region);
    }

    [Fact]
    public void ListsOfRecordsRoundTrip()
    {
        var w = new Wrapper { items = { new Motif { batikId = "1", nama = "Parang", stars = 3 }, new Motif { nama = "Truntum" } } };
        var json = JsonRecords.ToJson(w);
        Assert.Contains("\"items\":[", json);
        var back = JsonRecords.FromJson<Wrapper>(json);
        Assert.Equal(new[] { "Parang", "Truntum" }, back.items.Select(i => i.nama));
        Assert.Equal(3, back.items[0].stars);
    }

    /// <summary>
    /// The rows are empty text, an object cut short, an array where an object is expected, and
    /// valid JSON that is only null.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{\"items\":[")]
    [InlineData("[{\"nama\":\"Kawung\"}]")]
    [InlineData("null")]
    public void MalformedOrMisshapenTextIsReportedNotReturnedAsData(string json)
    {
        Assert.False(JsonRecords.TryFromJson<Wrapper>(json, out var value, out var error));
        // Even on failure the out value is a usable empty record, so only the return value and the
        // error tell it from real empty data.
        Assert.Empty(value.items);
        Assert.NotEqual("", error);
        Assert.ThrowsAny<JsonException>(() => JsonRecords.FromJson<Wrapper>(json));
    }
}
