using System.Text.Json;
using Batik.Services.Storage;
using Microsoft.AspNetCore.Http;
using System.Data.Common;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Batik.Services.ImageBackend.Extraction;

/// <summary>
/// Runs a handler of the extraction and design routes: checks the client key, writes JSON answers and turns
/// refusals into <c>{"error"}</c> answers without internals, tickets or keys.
/// </summary>
public static class ImagingEndpoint
{
    public const string ApiKeyHeader = "X-API-Key";

    public static async Task RunAsync(HttpContext http, Func<HttpContext, Task> handler)
    {
        try
        {
            ApiKeyCheck.Require(http);
            await handler(http).ConfigureAwait(false);
        }
        catch (ImagingException e)
        {
            await TryWriteErrorAsync(http, e.Status, e.Message).ConfigureAwait(false);
        }
        catch (StorageException e)
        {
            // The ticket check and the object store are shared with the storage service; their refusals keep their codes.
            await TryWriteErrorAsync(http, e.Status, e.Message).ConfigureAwait(false);
        }
        catch (OperationCanceledException) when (http.RequestAborted.IsCancellationRequested)
        {
            // The client went away; nothing to answer.
        }
        catch (BadHttpRequestException e)
        {
            await TryWriteErrorAsync(http, e.StatusCode, "bad request").ConfigureAwait(false);
        }
        catch (InvalidDataException)
        {
            // A multipart body that breaks its own framing.
            await TryWriteErrorAsync(http, 400, "the form cannot be read").ConfigureAwait(false);
        }
        catch (Exception e) when (e is DbException or IOException or UnauthorizedAccessException)
        {
            Logger(http).LogError("{Method} {Route}: the design store failed: {Type}: {Message}", http.Request.Method, http.Request.Path.Value, e.GetType().Name, e.Message);
            await TryWriteErrorAsync(http, 503, "the design store is not ready").ConfigureAwait(false);
        }
        catch (Exception e)
        {
            Logger(http).LogError("{Method} {Route} failed: {Type}: {Message}", http.Request.Method, http.Request.Path.Value, e.GetType().Name, e.Message);
            await TryWriteErrorAsync(http, 500, "the server failed to handle the request").ConfigureAwait(false);
        }
    }

    public static Task WriteAsync(HttpContext http, int status, object body)
    {
        http.Response.StatusCode = status;
        http.Response.ContentType = "application/json; charset=utf-8";
        http.Response.Headers.CacheControl = "no-store";
        return JsonSerializer.SerializeAsync(http.Response.Body, body, body.GetType(), cancellationToken: http.RequestAborted);
    }

    /// <summary>Reads a small JSON body into <typeparamref name="T"/>; 400 when it is no such object, 413 when too large.</summary>
    public static async Task<T> ReadJsonAsync<T>(HttpContext http, int maxBytes) where T : class
    {
        if (http.Request.ContentLength > maxBytes) throw new ImagingException(413, "request body too large");
        using var buffer = new MemoryStream();
        var chunk = new byte[4096];
        int read;
        while ((read = await http.Request.Body.ReadAsync(chunk, http.RequestAborted).ConfigureAwait(false)) > 0)
        {
            if (buffer.Length + read > maxBytes) throw new ImagingException(413, "request body too large");
            buffer.Write(chunk, 0, read);
        }
        try
        {
            return JsonSerializer.Deserialize<T>(buffer.GetBuffer().AsSpan(0, (int)buffer.Length))
                   ?? throw ImagingException.BadRequest("the body must be a JSON object");
        }
        catch (JsonException)
        {
            throw ImagingException.BadRequest("the body must be a JSON object");
        }
    }

    private static async Task TryWriteErrorAsync(HttpContext http, int status, string message)
    {
        if (http.Response.HasStarted) return;
        await WriteAsync(http, status, new ImagingError(message)).ConfigureAwait(false);
    }

    private static ILogger Logger(HttpContext http) =>
        http.RequestServices.GetRequiredService<ILoggerFactory>().CreateLogger("ImageBackend");
}
