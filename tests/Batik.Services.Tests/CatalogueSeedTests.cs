/*
 * Checks how the motif list is filled from catalogue/motifs.json in the assets folder when the
 * backend starts. The file must be written before InitializeAsync, so these tests create and
 * dispose their own fixture and do not derive from BackendTest. The result is read back through
 * the API with a freshly registered player's ticket.
 */
using System.Text.Json;

namespace Batik.Services.Tests;

public sealed class CatalogueSeedTests
{
    [Fact]
    public async Task MotifListIsSeededFromTheAssetsCatalogueOnce()
    {
        string assets = Path.Combine(Path.GetTempPath(), "batik-assets-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(assets, "catalogue"));
        const string seeded = """{"items":[{"batikId":"legacy-1","nama":"Kawung","deskripsi":"d","imageUrl":"https://old.example/k.png","arImageName":"","artistId":"","createdAt":""}]}""";
        await File.WriteAllTextAsync(Path.Combine(assets, "catalogue", "motifs.json"), seeded);
        var b = new BackendFixture(assets);
        await b.InitializeAsync();
        try
        {
            var (_, ticket) = await b.Register("sari@example.com");
            var items = await b.Catalogue(ticket);
            // Assert.Single also fails if the entry was seeded twice.
            Assert.Equal("Kawung", Assert.Single(items.EnumerateArray()).GetProperty("nama").GetString());
        }
        finally
        {
            await b.DisposeAsync();
            Directory.Delete(assets, true);
        }
    }

    /// <summary>
    /// In order: JSON cut off midway, bytes that are not JSON, items that is not an array, and a
    /// root that is not an object. Startup must survive each of them.
    /// </summary>
    [Theory]
    [InlineData("{\"items\":[{\"batikId\":")]
    [InlineData("\uFEFF\u0000garbage")]
    [InlineData("{\"items\":5}")]
    [InlineData("[]")]
    public async Task ABrokenAssetsCatalogueSeedsAnEmptyMotifList(string broken)
    {
        string assets = Path.Combine(Path.GetTempPath(), "batik-assets-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(assets, "catalogue"));
        await File.WriteAllTextAsync(Path.Combine(assets, "catalogue", "motifs.json"), broken);
        var b = new BackendFixture(assets);
        await b.InitializeAsync();
        try
        {
            var (_, ticket) = await b.Register("sari@example.com");
            Assert.Empty((await b.Catalogue(ticket)).EnumerateArray());
        }
        finally
        {
            await b.DisposeAsync();
            Directory.Delete(assets, true);
        }
    }

    [Fact]
    public async Task WithoutAnAssetsCatalogueTheMotifListIsEmpty()
    {
        // With no assets folder given, the fixture points the host at a folder it never creates.
        var b = new BackendFixture();
        await b.InitializeAsync();
        try
        {
            var (_, ticket) = await b.Register("sari@example.com");
            Assert.Equal(JsonValueKind.Array, (await b.Catalogue(ticket)).ValueKind);
            Assert.Empty((await b.Catalogue(ticket)).EnumerateArray());
        }
        finally { await b.DisposeAsync(); }
    }
}
