/*
 * Serves signed picture URLs. Map wires PUT and GET through StorageEndpoint.RunAsync, which turns
 * thrown StorageExceptions into error answers, so the handlers here simply throw to refuse. Both
 * handlers begin with Accept, which checks the bucket, path and signature before any body is read
 * or object opened. An upload then goes to an incoming file, is inspected there, has its
 * uploader's rights checked and is committed to ObjectStore; a download copies the stored stream
 * to the response.
 */
using System.Security.Cryptography;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.AspNetCore.Routing;
using Microsoft.Extensions.DependencyInjection;

namespace Batik.Services.Storage;

/// <summary>The signed URLs themselves: PUT stores a picture, GET serves it with its detected type.</summary>
public static class SignedObjects
{
    public static void Map(IEndpointRouteBuilder storage)
    {
        // The catch-all {**path} also matches slashes, so an object path may span several URL
        // segments.
        storage.MapPut("/" + UrlSigner.UploadRoute + "/{bucket}/{**path}",
            (HttpContext http, string bucket, string path) => StorageEndpoint.RunAsync(http, h => PutAsync(h, bucket, path)));
        storage.MapGet("/" + UrlSigner.DownloadRoute + "/{bucket}/{**path}",
            (HttpContext http, string bucket, string path) => StorageEndpoint.RunAsync(http, h => GetAsync(h, bucket, path)));
        StorageEndpoint.MapOtherMethods(storage, "/" + UrlSigner.UploadRoute + "/{bucket}/{**path}", HttpMethods.Put);
        StorageEndpoint.MapOtherMethods(storage, "/" + UrlSigner.DownloadRoute + "/{bucket}/{**path}", HttpMethods.Get);
    }

    /// <summary>
    /// Gate shared by both handlers. The path is parsed before the signature is checked because
    /// Verify takes the parsed form, and the HTTP method goes in too, so each handler must pass its
    /// own.
    /// </summary>
    private static (ObjectStore Store, StoragePath Path, SignedUrl Grant) Accept(HttpContext http, string method, string bucket, string rawPath)
    {
        if (bucket != ObjectStore.Bucket) throw StorageException.NotFound("bucket not found");
        var path = StoragePath.ParseSigned(rawPath);
        var grant = http.RequestServices.GetRequiredService<UrlSigner>().Verify(method, bucket, path, http.Request.Query);
        return (http.RequestServices.GetRequiredService<ObjectStore>(), path, grant);
    }

    private static async Task PutAsync(HttpContext http, string bucket, string rawPath)
    {
        var (store, path, grant) = Accept(http, HttpMethods.Put, bucket, rawPath);
        var options = http.RequestServices.GetRequiredService<StorageOptions>();
        long limit = options.MaxObjectBytes;
        // A body sent without a Content-Length compares as null here, which is false, so it passes
        // on to the running count in ReceiveAsync.
        if (http.Request.ContentLength > limit) throw TooLarge(limit);
        // The server's own limit sits one byte above ours: with a limit of 1000 it becomes 1001,
        // so a body of 1001 bytes still reaches ReceiveAsync and gets its 413.
        // StorageEndpoint.BodyProblem subtracts that byte again, so keep the two in step. The
        // feature turns read-only once reading of the body has begun, hence the check and the
        // place before ReceiveAsync.
        if (http.Features.Get<IHttpMaxRequestBodySizeFeature>() is { IsReadOnly: false } sizeFeature) sizeFeature.MaxRequestBodySize = limit + 1;
        bool upsert = string.Equals(http.Request.Headers["x-upsert"].ToString(), "true", StringComparison.OrdinalIgnoreCase);

        string incoming = store.NewIncomingFile();
        try
        {
            var (size, sha256) = await ReceiveAsync(http, incoming, limit).ConfigureAwait(false);
            // Needs the complete, closed file that ReceiveAsync leaves. The content type stored is
            // the one returned here, not the one guessed from the first bytes.
            string contentType = PictureCheck.Inspect(incoming, options);
            // The rights are checked again with the uploader's roles now: one revoked since the URL was issued no longer counts.
            var uploader = await http.RequestServices.GetRequiredService<SessionTicketVerifier>()
                .CurrentRolesAsync(grant.PlayerId, http.RequestAborted).ConfigureAwait(false);
            // The callback judges the upload against the object's present owner, null when there
            // is none. It either throws, which ends the upload, or returns true; it never returns
            // false, and the result is used below as non-null on that ground.
            var stored = await store.CommitAsync(path, incoming, grant.PlayerId, contentType, size, sha256, owner =>
            {
                if (owner is not null && !upsert) throw new StorageException(409, "the object exists; send \"x-upsert: true\" to replace it");
                StorageRights.CheckUpload(uploader, path, owner);
                // Replacing any player's object takes both the flag signed into the URL and the
                // administrator role now: a flag of true with the role since revoked yields false.
                StorageRights.CheckReplace(grant.PlayerId, grant.MayReplaceAny && uploader.IsAdministrator, owner);
                return true;
            }, http.RequestAborted).ConfigureAwait(false);
            await StorageJson.WriteAsync(http, 200, new UploadResult(ObjectStore.Bucket + "/" + path.Value, path.Value, stored!.ContentType, stored.Size)).ConfigureAwait(false);
        }
        finally
        {
            // Runs after success and failure alike, so a refused or aborted upload leaves no
            // incoming file; the existence check allows for one that was never created or is
            // already gone.
            if (File.Exists(incoming)) File.Delete(incoming);
        }
    }

    /// <summary>
    /// Streams the body to <paramref name="file"/>, refusing it as soon as it is too large or its first bytes
    /// are no picture; the whole picture is decoded once it is in.
    /// </summary>
    private static async Task<(long Size, string Sha256)> ReceiveAsync(HttpContext http, string file, long limit)
    {
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        // Collects the first bytes across reads, since one read may return fewer than the header
        // needs; headLength marks where the next piece goes.
        var head = new byte[PictureType.HeaderLength];
        int headLength = 0;
        string? contentType = null;
        long size = 0;
        var buffer = new byte[64 * 1024];
        // CreateNew fails if the name is already taken instead of overwriting another upload.
        // Setting UnixCreateMode throws on Windows, so the owner-only mode is applied elsewhere
        // only.
        var fileOptions = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, Options = FileOptions.Asynchronous };
        if (!OperatingSystem.IsWindows()) fileOptions.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        await using (var output = new FileStream(file, fileOptions))
        {
            int read;
            while ((read = await http.Request.Body.ReadAsync(buffer, http.RequestAborted).ConfigureAwait(false)) > 0)
            {
                size += read;
                // Checked before the write, so the file never grows past the limit.
                if (size > limit) throw TooLarge(limit);
                if (contentType is null)
                {
                    int take = Math.Min(read, head.Length - headLength);
                    buffer.AsSpan(0, take).CopyTo(head.AsSpan(headLength));
                    headLength += take;
                    if (headLength == head.Length) contentType = PictureType.Detect(head) ?? throw NotAPicture();
                }
                hash.AppendData(buffer, 0, read);
                await output.WriteAsync(buffer.AsMemory(0, read), http.RequestAborted).ConfigureAwait(false);
            }
            await output.FlushAsync(http.RequestAborted).ConfigureAwait(false);
        }
        // A body shorter than the header never reached detection in the loop, so it is judged here
        // by the bytes that came; an empty one gives an empty span. The type itself is discarded,
        // as only the refusal matters.
        _ = contentType ?? PictureType.Detect(head.AsSpan(0, headLength)) ?? throw NotAPicture();
        return (size, Convert.ToHexStringLower(hash.GetHashAndReset()));
    }

    private static async Task GetAsync(HttpContext http, string bucket, string rawPath)
    {
        var (store, path, _) = Accept(http, HttpMethods.Get, bucket, rawPath);
        // A null result, meaning nothing to serve at this path, becomes a 404. Otherwise the
        // content is ours to dispose, which the await using below does even if the client leaves
        // midway.
        var (found, content) = await store.OpenAsync(path, http.RequestAborted).ConfigureAwait(false) ?? throw StorageException.NotFound("object not found");
        await using (content)
        {
            http.Response.StatusCode = 200;
            http.Response.ContentType = found.ContentType;
            // Status and headers must all be set before the copy, because the first bytes written
            // to the body send them.
            http.Response.ContentLength = content.Length;
            http.Response.Headers.CacheControl = "private, no-store";
            // The stored type was decoded at upload; browsers must not guess another one from the bytes.
            http.Response.Headers.XContentTypeOptions = "nosniff";
            http.Response.Headers.ETag = "\"" + found.Sha256 + "\"";
            await content.Stream.CopyToAsync(http.Response.Body, http.RequestAborted).ConfigureAwait(false);
        }
    }

    private static StorageException TooLarge(long limit) =>
        new(413, $"the object exceeds {limit.ToString(System.Globalization.CultureInfo.InvariantCulture)} bytes");

    private static StorageException NotAPicture() => new(415, "the body must be a PNG, JPEG or WebP picture");
}
