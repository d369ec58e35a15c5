using System.Net;
using System.Text.Json;
using Amazon.Runtime;
using Batik.Services.Hosting;
using Batik.Services.Storage.Pictures;
using Batik.Testing;
using Microsoft.Extensions.Logging.Abstractions;

namespace Batik.Services.Storage.Tests;

/// <summary>
/// The "--object-store" address and its credentials (what is accepted, and refusals that never repeat a secret),
/// and a bucket failing or hanging under running services. The other storage tests run on a bucket too, through the fixture.
/// </summary>
public sealed class ObjectStoreTests
{
    [Theory]
    [InlineData("http://127.0.0.1:9000/batik-pictures", "http://127.0.0.1:9000/", "batik-pictures")]
    [InlineData("https://s3.example.id/pictures.v2/", "https://s3.example.id/", "pictures.v2")]
    public void AnAddressNamesTheServiceAndOneBucket(string text, string service, string bucket)
    {
        var address = ObjectStoreAddress.Parse(text);
        Assert.Equal((service, bucket), (address.ServiceUrl.ToString(), address.Bucket));
    }

    [Theory]
    [InlineData("ftp://127.0.0.1/batik", "http:// or https://")]
    [InlineData("127.0.0.1:9000/batik", "http:// or https://")]
    [InlineData("http://AKIAKEY:hush-hush@127.0.0.1:9000/batik", "never in the address")]
    [InlineData("http://127.0.0.1:9000/", "one bucket name")]
    [InlineData("http://127.0.0.1:9000/batik/motifs", "one bucket name")]
    [InlineData("http://127.0.0.1:9000/Batik_Pictures", "one bucket name")]
    [InlineData("http://127.0.0.1:9000/batik?region=x", "no query")]
    public void OtherAddressesAreRefusedSayingWhy(string text, string why)
    {
        var e = Assert.Throws<ServicesStartupException>(() => ObjectStoreAddress.Parse(text));
        Assert.Contains(why, e.Message);
        Assert.DoesNotContain("hush-hush", e.Message);
    }

    [Theory]
    [InlineData(null, "hush-hush", "AWS_ACCESS_KEY_ID is not set")]
    [InlineData("AKIAKEY", null, "AWS_SECRET_ACCESS_KEY is not set")]
    [InlineData("AKIAKEY", "", "AWS_SECRET_ACCESS_KEY is not set")]
    public void MissingCredentialsAreNamedWithoutTheirValues(string? key, string? secret, string message)
    {
        var environment = new Dictionary<string, string?> { ["AWS_ACCESS_KEY_ID"] = key, ["AWS_SECRET_ACCESS_KEY"] = secret };
        var e = Assert.Throws<ServicesStartupException>(() => ObjectStoreCredentials.From(n => environment.GetValueOrDefault(n)));
        Assert.Contains(message, e.Message);
        Assert.DoesNotContain("hush-hush", e.Message);
        Assert.DoesNotContain("AKIAKEY", e.Message);
    }

    [SkippableFact]
    public async Task TheServicesDoNotStartOnAMissingBucket()
    {
        Skip.IfNot(TestObjectStore.OnS3, "needs " + TestObjectStore.Variable);
        var dataDir = Directory.CreateTempSubdirectory("batik-storage-tests-");
        try
        {
            var e = await Assert.ThrowsAsync<ServicesStartupException>(() => ServicesHost.StartAsync(new ServicesHostOptions
            {
                DataDir = dataDir.FullName,
                ObjectStore = TestObjectStore.Server + "/no-such-bucket",
                AssetsDir = Path.Combine(dataDir.FullName, "no-assets"),
            }));
            Assert.Contains("has no bucket \"no-such-bucket\"; create it first", e.Message);
        }
        finally
        {
            dataDir.Delete(recursive: true);
        }
    }

    [SkippableFact]
    public void RefusedCredentialsStopTheStartWithoutShowingTheSecret()
    {
        Skip.IfNot(TestObjectStore.OnS3, "needs " + TestObjectStore.Variable);
        using var objects = TestObjectStore.Create();
        var address = objects.Address!;
        using var store = new S3PictureStore(address,
            S3PictureStore.ClientFor(address, new BasicAWSCredentials("NOBODY", "hush-hush"), ObjectStoreCredentials.DefaultRegion),
            NullLogger<S3PictureStore>.Instance);
        var e = Assert.Throws<ServicesStartupException>(store.CheckReachable);
        Assert.Contains("refused the credentials in AWS_ACCESS_KEY_ID and AWS_SECRET_ACCESS_KEY", e.Message);
        Assert.DoesNotContain("hush-hush", e.Message);
    }

    [SkippableFact]
    public async Task ABucketThatFailsUnderRunningServicesIsAnsweredAsUnavailableAndNothingIsRecorded()
    {
        Skip.IfNot(TestObjectStore.OnS3, "needs " + TestObjectStore.Variable);
        await using var s = await StorageFixture.StartAsync();
        var (_, guest) = await s.Guest("device-7");
        await s.Upload(guest, "submissions/before.png", TestPictures.Png());
        string download = await s.SignedUrl("get-download-url", guest, "submissions/before.png");
        string upload = await s.SignedUrl("get-upload-url", guest, "submissions/after.png");
        // The bucket and everything in it go away behind the services' back.
        s.Objects.Dispose();

        var put = await s.Put(upload, TestPictures.Png(3, 3));
        Assert.Equal(HttpStatusCode.ServiceUnavailable, put.Status);
        Assert.Contains("the picture store is unavailable", put.Body);
        Assert.Equal(HttpStatusCode.ServiceUnavailable, (await s.Get(download)).Status);
        Assert.Equal(["submissions/before.png"], s.Records().Select(r => r.Path));
    }

    [SkippableFact]
    public async Task AStoreThatHangsIsAnsweredAsUnavailableWhileTheOtherServicesGoOnAndUploadsWorkOnceItAnswers()
    {
        Skip.IfNot(TestObjectStore.OnS3, "needs " + TestObjectStore.Variable);
        var objects = TestObjectStore.Create();
        await using var proxy = new StallingProxy(objects.Address!.ServiceUrl);
        objects.Via = proxy.Address;
        await using var s = await StorageFixture.StartAsync(new Dictionary<string, string?> { ["Storage:ObjectStoreTimeoutSeconds"] = "3" }, objects: objects);
        var (_, guest) = await s.Guest("device-8");
        await s.Upload(guest, "submissions/before.png", TestPictures.Png());
        string download = await s.SignedUrl("get-download-url", guest, "submissions/before.png");
        string upload = await s.SignedUrl("get-upload-url", guest, "submissions/during.png");

        proxy.Stall();
        var put = s.Put(upload, TestPictures.Png(3, 3));
        var get = s.Get(download);
        // Each waits at least three time-outs on the store; the player's data and the catalogue answer long before.
        await s.PlayerCall(guest, "UpdateUserData", new { Data = new Dictionary<string, string> { ["level"] = "3" } });
        var data = await s.PlayerCall(guest, "GetUserData", new { });
        var catalogue = await s.PlayerCall(guest, "GetTitleData", new { });
        Assert.False(put.IsCompleted || get.IsCompleted, "the store's calls were answered while it hung");
        Assert.Equal("3", data.GetProperty("Data").GetProperty("level").GetProperty("Value").GetString());
        Assert.Equal(JsonValueKind.Object, catalogue.GetProperty("Data").ValueKind);

        // A liveness guard, not a measure: the answers come after the client's time-outs and retries, not never.
        var (putStatus, putBody) = await put.WaitAsync(TimeSpan.FromMinutes(2));
        var (getStatus, _, _) = await get.WaitAsync(TimeSpan.FromMinutes(2));
        Assert.Equal((HttpStatusCode.ServiceUnavailable, HttpStatusCode.ServiceUnavailable), (putStatus, getStatus));
        Assert.Contains("the picture store is unavailable", putBody);
        Assert.True(proxy.Held > 0, "the stall was never met");
        Assert.Equal(["submissions/before.png"], s.Records().Select(r => r.Path));

        proxy.Pass();
        await s.Upload(guest, "submissions/after.png", TestPictures.Png(4, 4));
        var got = await s.Get(await s.SignedUrl("get-download-url", guest, "submissions/after.png"));
        Assert.Equal(HttpStatusCode.OK, got.Status);
        Assert.Equal(TestPictures.Png(4, 4), got.Data);
        Assert.Equal(["submissions/after.png", "submissions/before.png"], s.Records().Select(r => r.Path).Order(StringComparer.Ordinal));
    }
}
