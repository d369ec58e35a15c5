/*
 * Writes every answer as uncached JSON, with errors going through the same method as results.
 */
using System.Text.Json;
using Microsoft.AspNetCore.Http;

namespace Batik.Services.Storage;

/// <summary>Answers of the storage service: plain JSON objects, errors as <c>{"error": "..."}</c>.</summary>
public static class StorageJson
{
    public static Task WriteAsync(HttpContext http, int status, object body)
    {
        http.Response.StatusCode = status;
        http.Response.ContentType = "application/json; charset=utf-8";
        // Answers can carry signed URLs that work for whoever holds them until they expire, so
        // caches must not keep them. Headers have to be set before the body starts.
        http.Response.Headers.CacheControl = "no-store";
        return JsonSerializer.SerializeAsync(http.Response.Body, body, body.GetType(), cancellationToken: http.RequestAborted);
    }

    public static Task WriteErrorAsync(HttpContext http, int status, string message) =>
        WriteAsync(http, status, new StorageError(message));
}
