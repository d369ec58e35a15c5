/*
 * Wraps the storage handlers so that failures become JSON error answers. RunAsync awaits the
 * handler and sorts what it throws: a StorageException keeps its status and message, a malformed
 * or oversized body gets a fixed text, and anything unexpected is logged and answered with a plain
 * 500. MapOtherMethods covers the methods a route does not serve.
 */
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.AspNetCore.Routing;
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
            // Once the response has started its status can no longer change, so a failure midway
            // through a download adds no error body; the same guard stands in the branches below.
            if (!http.Response.HasStarted) await StorageJson.WriteErrorAsync(http, e.Status, e.Message).ConfigureAwait(false);
        }
        catch (OperationCanceledException) when (http.RequestAborted.IsCancellationRequested)
        {
            // The client went away; nothing to answer.
        }
        catch (BadHttpRequestException e)
        {
            if (!http.Response.HasStarted) await StorageJson.WriteErrorAsync(http, e.StatusCode, BodyProblem(http, e.StatusCode)).ConfigureAwait(false);
        }
        catch (Exception e)
        {
            // Only the type and message: query strings (signatures) and headers (keys, tickets) are never logged.
            http.RequestServices.GetRequiredService<ILoggerFactory>().CreateLogger("Storage")
                .LogError("{Method} {Route} failed: {Type}: {Message}", http.Request.Method, RouteOf(http), e.GetType().Name, e.Message);
            if (!http.Response.HasStarted) await StorageJson.WriteErrorAsync(http, 500, "the server failed to handle the request").ConfigureAwait(false);
        }
    }

    /// <summary>
    /// The path alone, which excludes the query string where the signature travels.
    /// </summary>
    private static string RouteOf(HttpContext http) => http.Request.Path.Value ?? "";

    /// <summary>Answers every other method on <paramref name="pattern"/> with 405 and the allowed one.</summary>
    public static void MapOtherMethods(IEndpointRouteBuilder routes, string pattern, string allowed)
    {
        // HEAD is left out when GET is allowed, so it gets no 405 from here: for GET the list is
        // POST, PUT, DELETE, PATCH and OPTIONS.
        string[] others = new[] { HttpMethods.Get, HttpMethods.Head, HttpMethods.Post, HttpMethods.Put, HttpMethods.Delete, HttpMethods.Patch, HttpMethods.Options }
            .Where(m => m != allowed && !(allowed == HttpMethods.Get && m == HttpMethods.Head)).ToArray();
        routes.MapMethods(pattern, others, (HttpContext http) =>
        {
            http.Response.Headers.Allow = allowed;
            return StorageJson.WriteErrorAsync(http, 405, $"use {allowed} here");
        });
    }

    /// <summary>
    /// For 413 it takes back the extra byte SignedObjects adds to the server's limit, so 1001 is
    /// reported as 1000; with no limit set the text says 0.
    /// </summary>
    private static string BodyProblem(HttpContext http, int status) => status switch
    {
        413 => $"the request body exceeds {http.Features.Get<IHttpMaxRequestBodySizeFeature>()?.MaxRequestBodySize - 1 ?? 0} bytes",
        408 => "the request body arrived too slowly",
        _ => "the request body was cut short or malformed",
    };
}
