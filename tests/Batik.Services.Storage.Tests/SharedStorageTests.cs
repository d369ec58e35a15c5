using System.Net;
using Batik.Testing;

namespace Batik.Services.Storage.Tests;

/// <summary>Two instances on one PostgreSQL database and one picture store (a shared folder, or one bucket), as behind a load balancer.</summary>
public sealed class SharedStorageTests
{
    [SkippableFact]
    public async Task APictureUploadedThroughOneInstanceDownloadsThroughTheOther()
    {
        Skip.IfNot(TestDatabase.OnPostgres, "needs " + TestDatabase.Variable);
        using var database = TestDatabase.Create();
        using var objects = TestObjectStore.Create();
        var pictures = Directory.CreateTempSubdirectory("batik-shared-storage-");
        var folders = new List<string> { pictures.FullName };
        try
        {
            // A bucket is shared by itself; files need a shared folder.
            var settings = TestObjectStore.OnS3 ? null : new Dictionary<string, string?> { ["Storage:RootDir"] = pictures.FullName };
            // Both keep the shared stores on dispose; they go with this test.
            var started = await Task.WhenAll(
                StorageFixture.StartAsync(settings, database: database, objects: objects, keepDataDir: true),
                StorageFixture.StartAsync(settings, database: database, objects: objects, keepDataDir: true));
            await using var a = started[0];
            await using var b = started[1];
            folders.AddRange(started.Select(f => f.DataDir));
            var (_, ticket) = await a.Register("sari@batik.id");
            byte[] data = TestPictures.Png(16, 16);
            await a.Upload(ticket, "submissions/unknown/0f8fad5b-d9cb-469f-a165-70867728950e.png", data);

            var (status, got, type) = await b.Get(await b.SignedUrl("get-download-url", ticket, "submissions/unknown/0f8fad5b-d9cb-469f-a165-70867728950e.png"));
            Assert.Equal(HttpStatusCode.OK, status);
            Assert.Equal("image/png", type);
            Assert.Equal(data, got);
        }
        finally
        {
            foreach (string folder in folders) Directory.Delete(folder, recursive: true);
        }
    }
}
