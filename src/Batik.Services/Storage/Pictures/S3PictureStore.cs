using System.Net;
using Amazon.Runtime;
using Amazon.S3;
using Amazon.S3.Model;
using Batik.Services.Hosting;
using Microsoft.Extensions.Logging;

namespace Batik.Services.Storage.Pictures;

/// <summary>
/// Pictures in a bucket of an S3 API, shared by every instance. S3 cannot rename, so every commit uploads
/// under a fresh key ("custom-batik/PATH/VERSION") before its record names it; the record then moves to the new
/// version in one transaction and the old key is deleted after. A reader thus never gets half a picture, and no
/// upload overwrites bytes that a record (or a lost database's backup) still names.
/// </summary>
public sealed class S3PictureStore : IPictureStore, IDisposable
{
    private readonly IAmazonS3 _s3;
    private readonly ILogger<S3PictureStore> _log;

    public S3PictureStore(ObjectStoreAddress address, IAmazonS3 s3, ILogger<S3PictureStore> log)
    {
        Address = address;
        _s3 = s3;
        _log = log;
    }

    public ObjectStoreAddress Address { get; }

    public string Location => Address.ToString();

    /// <summary>
    /// A client for <paramref name="address"/>: path-style, signed for <paramref name="region"/>; each call waits at
    /// most <paramref name="timeout"/> (30 s by default) and is tried twice more after a failure.
    /// </summary>
    public static AmazonS3Client ClientFor(ObjectStoreAddress address, AWSCredentials credentials, string region, TimeSpan? timeout = null) =>
        new(credentials, new AmazonS3Config
        {
            ServiceURL = address.ServiceUrl.ToString(),
            ForcePathStyle = true,
            AuthenticationRegion = region,
            // S3 APIs besides Amazon's do not all know the newer checksum trailers; the upload's own SHA-256 is recorded anyway.
            RequestChecksumCalculation = RequestChecksumCalculation.WHEN_REQUIRED,
            ResponseChecksumValidation = ResponseChecksumValidation.WHEN_REQUIRED,
            Timeout = timeout ?? TimeSpan.FromSeconds(30),
            MaxErrorRetry = 2,
        });

    /// <summary>The key of one version; the prefix keeps the layout of the data folder's bucket folder.</summary>
    public static string KeyOf(PictureVersion picture) => ObjectStore.Bucket + "/" + picture.Path.Value + "/" + picture.Version;

    public string NewVersion() => Guid.NewGuid().ToString("N");

    public Task StageAsync(PictureVersion picture, string file, CancellationToken ct) => CallAsync("store a picture", ct, () =>
        _s3.PutObjectAsync(new PutObjectRequest
        {
            BucketName = Address.Bucket,
            Key = KeyOf(picture),
            FilePath = file,
            ContentType = "application/octet-stream",
            // A signed whole body: plain S3 APIs store the frames of chunked signing as part of the object.
            UseChunkEncoding = false,
        }, ct));

    public void Publish(PictureVersion picture, string file) { }

    public Task DiscardStagedAsync(PictureVersion picture) => DeleteAsync(picture);

    public Task DeleteAsync(PictureVersion picture) => CallAsync("delete a picture", CancellationToken.None, () =>
        _s3.DeleteObjectAsync(new DeleteObjectRequest { BucketName = Address.Bucket, Key = KeyOf(picture) }, CancellationToken.None));

    public Task<PictureContent?> OpenAsync(PictureVersion picture, CancellationToken ct) => CallAsync("read a picture", ct, async () =>
    {
        try
        {
            var response = await _s3.GetObjectAsync(new GetObjectRequest { BucketName = Address.Bucket, Key = KeyOf(picture) }, ct).ConfigureAwait(false);
            return new PictureContent(response.ResponseStream, response.ContentLength);
        }
        catch (AmazonS3Exception e) when (e.StatusCode == HttpStatusCode.NotFound && e.ErrorCode == "NoSuchKey")
        {
            return (PictureContent?)null;
        }
    });

    /// <summary>Nothing is moved: uploads go to fresh keys, so pictures a lost database named stay where a restored one finds them.</summary>
    public async Task<UnrecordedPictures?> KeepUnrecordedAsync(string asideName, CancellationToken ct)
    {
        int count = 0;
        string? next = null;
        do
        {
            var page = await CallAsync("list the pictures", ct, () => _s3.ListObjectsV2Async(new ListObjectsV2Request
            {
                BucketName = Address.Bucket, Prefix = ObjectStore.Bucket + "/", ContinuationToken = next,
            }, ct)).ConfigureAwait(false);
            count += page.S3Objects?.Count ?? 0;
            next = page.IsTruncated == true ? page.NextContinuationToken : null;
        } while (next is not null);
        return count == 0 ? null : new UnrecordedPictures(count, Location + " under " + ObjectStore.Bucket + "/",
            "left in place (uploads go to fresh keys and never overwrite them)");
    }

    /// <summary>At start: the bucket must exist and take the credentials, or the services do not start.</summary>
    public void CheckReachable()
    {
        try
        {
            _s3.ListObjectsV2Async(new ListObjectsV2Request { BucketName = Address.Bucket, MaxKeys = 1 }).GetAwaiter().GetResult();
        }
        catch (AmazonServiceException e) when (e.ErrorCode == "NoSuchBucket")
        {
            throw new ServicesStartupException($"The object store {Location} has no bucket \"{Address.Bucket}\"; create it first", e);
        }
        catch (AmazonServiceException e) when (e.StatusCode is HttpStatusCode.Forbidden or HttpStatusCode.Unauthorized)
        {
            throw new ServicesStartupException(
                $"The object store {Location} refused the credentials in {ObjectStoreCredentials.KeyVariable} and {ObjectStoreCredentials.SecretVariable} ({e.ErrorCode})", e);
        }
        catch (AmazonServiceException e)
        {
            throw new ServicesStartupException($"The object store {Location} answered {(int)e.StatusCode} {e.ErrorCode}", e);
        }
        catch (Exception e) when (e is AmazonClientException or HttpRequestException or TimeoutException or OperationCanceledException)
        {
            // A store that hangs ends here too (cancelled by the client's time-out), rather than as a crash of the start.
            throw new ServicesStartupException($"The object store {Location} cannot be reached: {e.Message}", e);
        }
    }

    public void Dispose() => _s3.Dispose();

    /// <param name="ct">The caller's own cancellation (the request went away); any other cancellation is the client's time-out.</param>
    private async Task<T> CallAsync<T>(string what, CancellationToken ct, Func<Task<T>> call)
    {
        try
        {
            return await call().ConfigureAwait(false);
        }
        catch (AmazonServiceException e)
        {
            // The code and status only: what S3 says back names no credential, but its request details might.
            _log.LogWarning("The object store {Location} refused to {What}: {Status} {Code}", Location, what, (int)e.StatusCode, e.ErrorCode);
            throw Unavailable();
        }
        catch (Exception e) when (e is AmazonClientException or HttpRequestException)
        {
            _log.LogWarning("The object store {Location} could not {What}: {Type}", Location, what, e.GetType().Name);
            throw Unavailable();
        }
        catch (Exception e) when (e is TimeoutException || (e is OperationCanceledException && !ct.IsCancellationRequested))
        {
            // A store that accepts the connection but never answers: the client gave up after its time-out and retries.
            _log.LogWarning("The object store {Location} did not answer in time to {What}", Location, what);
            throw Unavailable();
        }
    }

    private static StorageException Unavailable() => new(503, "the picture store is unavailable; try again later");
}
