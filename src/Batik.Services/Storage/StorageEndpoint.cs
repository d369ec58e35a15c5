using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Batik.Services.Storage;

/// <summary>Runs a storage handler and turns refusals into <c>{"error"}</c> answers, without internals or credentials.</summary>
public static class StorageEndpoint
{
    public static async Task RunAsync(HttpContext http, Func<HttpContext, Task> handler)
    {
        try
        {
            await handler(http).ConfigureAwait(false);
        }
        catch (StorageException e)
        {
            if (!http.Response.HasStarted) await StorageJson.WriteErrorAsync(http, e.Status, e.Message).ConfigureAwait(false);
        }
        catch (OperationCanceledException) when (http.RequestAborted.IsCancellationRequested)
        {
            // The client went away; nothing to answer.
        }
        catch (BadHttpRequestException e)
        {
            if (!http.Response.HasStarted) await StorageJson.WriteErrorAsync(http, e.StatusCode, "bad request").ConfigureAwait(false);
        }
        catch (Exception e)
        {
            // Only the type and message: query strings (signatures) and headers (keys, tickets) are never logged.
            http.RequestServices.GetRequiredService<ILoggerFactory>().CreateLogger("Storage")
                .LogError("{Method} {Route} failed: {Type}: {Message}", http.Request.Method, RouteOf(http), e.GetType().Name, e.Message);
            if (!http.Response.HasStarted) await StorageJson.WriteErrorAsync(http, 500, "the server failed to handle the request").ConfigureAwait(false);
        }
    }

    private static string RouteOf(HttpContext http) => http.Request.Path.Value ?? "";
}
