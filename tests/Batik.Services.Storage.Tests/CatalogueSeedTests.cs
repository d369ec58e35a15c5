using System.Net;
using Batik.Testing;

namespace Batik.Services.Storage.Tests;

public sealed class CatalogueSeedTests : IDisposable
{
    private readonly string _assets = Directory.CreateTempSubdirectory("batik-storage-assets-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_assets, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public async Task SamplePicturesOfTheCatalogueAreStoredOnceOwnedByTheSystem()
    {
        Directory.CreateDirectory(Path.Combine(_assets, "catalogue", "motifs"));
        byte[] kawung = TestPictures.Png(10, 10);
        byte[] parang = TestPictures.Jpeg(10, 10);
        File.WriteAllBytes(Path.Combine(_assets, "catalogue", "motifs", "kawung.png"), kawung);
        // A JPEG under a .png name is stored with its real type.
        File.WriteAllBytes(Path.Combine(_assets, "catalogue", "motifs", "parang.png"), parang);
        File.WriteAllText(Path.Combine(_assets, "catalogue", "motifs", "notes.png"), "not a picture");
        File.WriteAllText(Path.Combine(_assets, "catalogue", "motifs.json"), """
            {"items":[
              {"batikId":"1","nama":"Kawung","imageUrl":"motifs/kawung.png"},
              {"batikId":"2","nama":"Parang","imageUrl":"motifs/parang.png"},
              {"batikId":"3","nama":"Missing","imageUrl":"motifs/missing.png"},
              {"batikId":"4","nama":"Legacy","imageUrl":"https://example.com/legacy.png"},
              {"batikId":"5","nama":"Broken","imageUrl":"motifs/notes.png"},
              {"batikId":"6","nama":"Escape","imageUrl":"motifs/../../server-secrets.json"},
              {"batikId":"7","nama":"NoImage"}
            ]}
            """);

        StorageFixture first;
        string key;
        await using (first = await StorageFixture.StartAsync(assetsDir: _assets, keepDataDir: true))
        {
            key = first.StorageKey;
            var records = first.Records();
            Assert.Equal(["motifs/kawung.png", "motifs/parang.png"], records.Select(r => r.Path));
            Assert.All(records, r => Assert.Equal("system", r.Owner));
            Assert.Equal(["image/png", "image/jpeg"], records.Select(r => r.Type));

            var (_, guest) = await first.Guest("device-1");
            var got = await first.Get(await first.SignedUrl("get-download-url", guest, "motifs/parang.png"));
            Assert.Equal(parang, got.Data);
            // Seeded pictures are the system's: an artist may not replace them, an administrator may.
            var (_, artist) = await first.RegisterWithRole("sari@batik.id", "Batik Artist");
            Assert.Equal(HttpStatusCode.Forbidden, (await first.UploadUrl(artist, "motifs/kawung.png")).Status);
        }

        // A second start finds everything in place and changes nothing, and keeps the client key.
        File.WriteAllBytes(Path.Combine(_assets, "catalogue", "motifs", "kawung.png"), TestPictures.Png(12, 12));
        await using var second = await StorageFixture.StartAsync(assetsDir: _assets, dataDir: first.DataDir, database: first.Database, objects: first.Objects);
        Assert.Equal(key, second.StorageKey);
        var again = second.Records();
        Assert.Equal(2, again.Count);
        Assert.Equal(kawung.Length, again[0].Size);
    }

    [Fact]
    public async Task HalfReceivedUploadsOfAStoppedProcessAreRemovedAtStart()
    {
        StorageFixture first;
        await using (first = await StorageFixture.StartAsync(assetsDir: _assets, keepDataDir: true))
        {
            File.WriteAllBytes(Path.Combine(first.StorageRoot, ".incoming", "left-over.part"), [1, 2, 3]);
            string old = Path.Combine(first.StorageRoot, ".incoming", "day-old.part");
            File.WriteAllBytes(old, [4, 5, 6]);
            File.SetLastWriteTimeUtc(old, DateTime.UtcNow.AddDays(-2));
        }
        await using var second = await StorageFixture.StartAsync(assetsDir: _assets, dataDir: first.DataDir, database: first.Database, objects: first.Objects);
        // With a shared database other instances may be receiving into a shared folder: only day-old leftovers go then.
        Assert.Equal(TestDatabase.OnPostgres ? [".incoming/left-over.part"] : [], second.StoredFiles());
    }

    [Fact]
    public async Task StartsWithoutCatalogueAssets()
    {
        await using var s = await StorageFixture.StartAsync(assetsDir: _assets);
        Assert.Empty(s.Records());
    }
}
