/*
 * Issues short-lived signed URLs for putting and getting one object of the bucket; the object's
 * bytes never pass through here. Both handlers start in AcceptAsync, which turns the request into
 * a verified player and a parsed path, then look up the object's record, apply StorageRights and
 * let UrlSigner build the answer. Refusals are thrown as StorageException from whichever step
 * finds them, so a handler that reaches its last line has passed every check. No state is kept
 * between requests.
 */
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Microsoft.Extensions.DependencyInjection;

namespace Batik.Services.Storage;

/// <summary>
/// The server functions "get-upload-url" and "get-download-url". Checks run in a fixed order: client key (401),
/// body (400), session ticket (401), path (400), right (403).
/// </summary>
public static class StorageFunctions
{
    private const int MaxBodyBytes = 16 * 1024;

    public static void Map(IEndpointRouteBuilder functions)
    {
        functions.MapPost("/get-upload-url", (HttpContext http) => StorageEndpoint.RunAsync(http, GetUploadUrlAsync));
        functions.MapPost("/get-download-url", (HttpContext http) => StorageEndpoint.RunAsync(http, GetDownloadUrlAsync));
        StorageEndpoint.MapOtherMethods(functions, "/get-upload-url", HttpMethods.Post);
        StorageEndpoint.MapOtherMethods(functions, "/get-download-url", HttpMethods.Post);
    }

    private static async Task GetUploadUrlAsync(HttpContext http)
    {
        var (player, path) = await AcceptAsync(http).ConfigureAwait(false);
        var store = http.RequestServices.GetRequiredService<ObjectStore>();
        var options = http.RequestServices.GetRequiredService<StorageOptions>();
        // A path without a record gives a null owner, which passes the ownership check, so a new
        // object needs only the folder's role. The administrator flag is signed into the URL below
        // as the right to replace another player's object.
        StorageRights.CheckUpload(player, path, store.Find(path)?.OwnerId);
        var (url, token) = http.RequestServices.GetRequiredService<UrlSigner>()
            .Issue(HttpMethods.Put, ObjectStore.Bucket, path, player.PlayFabId, player.IsAdministrator, options.UploadUrlLifetimeSeconds);
        await StorageJson.WriteAsync(http, 200, new UploadUrlResult(url, token, path.Value))
            .ConfigureAwait(false);
    }

    private static async Task GetDownloadUrlAsync(HttpContext http)
    {
        var (player, path) = await AcceptAsync(http).ConfigureAwait(false);
        var store = http.RequestServices.GetRequiredService<ObjectStore>();
        var options = http.RequestServices.GetRequiredService<StorageOptions>();
        var found = store.Find(path);
        // A missing submission gives a non-administrator the same 403 text as one owned by
        // somebody else, so the answer doesn't reveal whether the path exists. Motifs and
        // administrators go on to the 404.
        if (found is not null) StorageRights.CheckDownload(player, path, found.OwnerId);
        else if (!path.IsMotif && !player.IsAdministrator) throw StorageException.Forbidden("submissions are readable by their owner and administrators only");
        if (found is null) throw StorageException.NotFound("object not found");
        var (url, _) = http.RequestServices.GetRequiredService<UrlSigner>()
            .Issue(HttpMethods.Get, ObjectStore.Bucket, path, player.PlayFabId, false, options.DownloadUrlLifetimeSeconds);
        await StorageJson.WriteAsync(http, 200, new DownloadUrlResult(url)).ConfigureAwait(false);
    }

    private static async Task<(StoragePlayer Player, StoragePath Path)> AcceptAsync(HttpContext http)
    {
        CheckClientKey(http);
        var body = await ReadBodyAsync(http).ConfigureAwait(false);
        // ReadBodyAsync has already refused a null or empty ticket, which is what makes the "!"
        // valid. The path is parsed only after the ticket is accepted.
        var player = await http.RequestServices.GetRequiredService<SessionTicketVerifier>()
            .VerifyAsync(body.PlayFabSessionTicket!, http.RequestAborted).ConfigureAwait(false);
        return (player, StoragePath.Parse(body.Path));
    }

    /// <summary>Both headers the client sends must carry the client key.</summary>
    private static void CheckClientKey(HttpContext http)
    {
        string expected = http.RequestServices.GetRequiredService<StorageKeys>().ClientKey;
        string apiKey = http.Request.Headers["apikey"].ToString();
        string authorization = http.Request.Headers.Authorization.ToString();
        string bearer = authorization.StartsWith("Bearer ", StringComparison.Ordinal) ? authorization["Bearer ".Length..] : "";
        // The single "|" evaluates both comparisons even when the first fails, so the time taken
        // doesn't tell which header was wrong.
        if (!SameKey(apiKey, expected) | !SameKey(bearer, expected)) throw StorageException.Unauthorized("missing or wrong API key");
    }

    /// <summary>
    /// Hashing gives both sides 32 bytes, since FixedTimeEquals returns at once when lengths
    /// differ. An absent header arrives as "" and is refused before hashing.
    /// </summary>
    private static bool SameKey(string given, string expected) =>
        given.Length > 0 && CryptographicOperations.FixedTimeEquals(
            SHA256.HashData(Encoding.UTF8.GetBytes(given)), SHA256.HashData(Encoding.UTF8.GetBytes(expected)));

    internal static async Task<EdgeRequest> ReadBodyAsync(HttpContext http)
    {
        // A web page may send a form or text/plain POST without asking first; only JSON is accepted.
        if (!GameBackend.Api.ApiJson.IsJson(http.Request.ContentType)) throw new StorageException(415, "the body must be sent as application/json");
        // A chunked request has a null ContentLength, which makes this comparison false; the count
        // in the loop below covers it.
        if (http.Request.ContentLength > MaxBodyBytes) throw new StorageException(413, "request body too large");
        using var buffer = new MemoryStream();
        var chunk = new byte[4096];
        int read;
        while ((read = await http.Request.Body.ReadAsync(chunk, http.RequestAborted).ConfigureAwait(false)) > 0)
        {
            // Tested before writing, so the buffer never exceeds the limit: with 16,000 bytes
            // held, a read of 384 fits and 385 gives 413.
            if (buffer.Length + read > MaxBodyBytes) throw new StorageException(413, "request body too large");
            buffer.Write(chunk, 0, read);
        }
        EdgeRequest? body;
        // GetBuffer returns the whole backing array, so the span is cut to the written length;
        // unused bytes after the JSON would make parsing fail.
        try { body = JsonSerializer.Deserialize<EdgeRequest>(buffer.GetBuffer().AsSpan(0, (int)buffer.Length)); }
        catch (JsonException) { throw StorageException.BadRequest("the body must be a JSON object with \"playFabSessionTicket\" and \"path\""); }
        // The JSON literal null parses without an exception and ends up here.
        if (body is null) throw StorageException.BadRequest("the body must be a JSON object with \"playFabSessionTicket\" and \"path\"");
        if (string.IsNullOrEmpty(body.PlayFabSessionTicket)) throw StorageException.BadRequest("playFabSessionTicket is required");
        if (body.Path is null) throw StorageException.BadRequest("path is required");
        return body;
    }
}
