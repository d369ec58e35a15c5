using Amazon.S3;
using Amazon.S3.Model;
using Batik.Services.Storage.Pictures;

namespace Batik.Testing;

/// <summary>
/// The picture store a services fixture runs on. By default none (files in the data folder); when
/// BATIK_TEST_OBJECT_STORE names an S3 API (scripts/s3-server.sh starts a throwaway one; credentials from
/// AWS_ACCESS_KEY_ID and AWS_SECRET_ACCESS_KEY) each fixture gets a fresh bucket of its own there, removed at the end.
/// </summary>
public sealed class TestObjectStore : IDisposable
{
    public const string Variable = "BATIK_TEST_OBJECT_STORE";
    private readonly AmazonS3Client? _s3;
    private bool _disposed;

    private TestObjectStore(ObjectStoreAddress? address, AmazonS3Client? s3)
    {
        Address = address;
        _s3 = s3;
    }

    /// <summary>The test server's address of the bucket; null on files.</summary>
    public ObjectStoreAddress? Address { get; }

    /// <summary>Where the services reach the S3 API instead of its own address (a proxy in front of it); null: directly.</summary>
    public Uri? Via { get; set; }

    /// <summary>The address the services are handed: <see cref="Address"/>, through <see cref="Via"/> when set.</summary>
    public string? ServicesAddress => Address is null ? null : (Via is null ? Address : Address with { ServiceUrl = Via }).ToString();

    public static string? Server => Environment.GetEnvironmentVariable(Variable) is { Length: > 0 } s ? s.TrimEnd('/') : null;

    public static bool OnS3 => Server is not null;

    public static TestObjectStore Create()
    {
        if (Server is not { } server) return new TestObjectStore(null, null);
        var address = ObjectStoreAddress.Parse(server + "/batik-" + Guid.NewGuid().ToString("N")[..20]);
        var s3 = Client(address);
        s3.PutBucketAsync(address.Bucket).GetAwaiter().GetResult();
        return new TestObjectStore(address, s3);
    }

    /// <summary>A client of the test server with the environment's credentials.</summary>
    public static AmazonS3Client Client(ObjectStoreAddress address) =>
        S3PictureStore.ClientFor(address, ObjectStoreCredentials.From(Environment.GetEnvironmentVariable),
            ObjectStoreCredentials.Region(Environment.GetEnvironmentVariable));

    /// <summary>Every key of the bucket with its bytes, by key.</summary>
    public List<(string Key, byte[] Data)> Contents()
    {
        var all = new List<(string, byte[])>();
        if (_s3 is null) return all;
        foreach (var key in Keys())
        {
            using var got = _s3.GetObjectAsync(Address!.Bucket, key).GetAwaiter().GetResult();
            using var buffer = new MemoryStream();
            got.ResponseStream.CopyTo(buffer);
            all.Add((key, buffer.ToArray()));
        }
        return all;
    }

    private List<string> Keys()
    {
        var keys = new List<string>();
        string? next = null;
        do
        {
            var page = _s3!.ListObjectsV2Async(new ListObjectsV2Request { BucketName = Address!.Bucket, ContinuationToken = next }).GetAwaiter().GetResult();
            keys.AddRange(page.S3Objects?.Select(o => o.Key) ?? []);
            next = page.IsTruncated == true ? page.NextContinuationToken : null;
        } while (next is not null);
        keys.Sort(StringComparer.Ordinal);
        return keys;
    }

    public void Dispose()
    {
        if (_s3 is null || _disposed) return;
        _disposed = true;
        try
        {
            foreach (var key in Keys()) _s3.DeleteObjectAsync(Address!.Bucket, key).GetAwaiter().GetResult();
            _s3.DeleteBucketAsync(Address!.Bucket).GetAwaiter().GetResult();
        }
        catch (AmazonS3Exception e) when (e.ErrorCode == "NoSuchBucket") { }
        _s3.Dispose();
    }
}
