using System.Security.Cryptography;
using System.Text;
using Batik.Services.GameBackend.Accounts;
using Batik.Services.Hosting;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Primitives;

namespace Batik.Services.GameBackend.Api;

/// <summary>
/// Maps an operation with the shared envelope: body limits, JSON errors as InvalidParams, the caller's
/// credential checked before the operation runs, and no internals in error answers.
/// </summary>
public static class ApiEndpoint
{
    public const string SecretKeyName = "gameBackendSecretKey";

    public enum Caller { Anonymous, Player, Server }

    private static readonly string[] OtherMethods =
        [HttpMethods.Get, HttpMethods.Head, HttpMethods.Put, HttpMethods.Delete, HttpMethods.Patch, HttpMethods.Options];

    public static void MapOperation<TRequest>(this IEndpointRouteBuilder group, string path, Caller caller,
        Func<ApiCall, TRequest, Task<object>> operation) where TRequest : class, new()
    {
        // Every service an operation uses is a singleton: taken from the application's provider, a request builds
        // no scope of its own.
        var services = group.ServiceProvider;
        group.MapPost(path, (HttpContext http) => HandleAsync(http, services, caller, operation));
        // Any other method on an operation's path is "method not allowed", not "no such operation".
        group.MapMethods(path, OtherMethods, (HttpContext http) => ApiJson.WriteMethodNotAllowedAsync(http, HttpMethods.Post));
    }

    private static async Task HandleAsync<TRequest>(HttpContext http, IServiceProvider services, Caller caller,
        Func<ApiCall, TRequest, Task<object>> operation) where TRequest : class, new()
    {
        try
        {
            var options = services.GetRequiredService<GameBackendOptions>();
            // A web page may send a form or text/plain POST without asking first; only JSON is accepted.
            if (!ApiJson.IsJson(http.Request.ContentType)) throw ApiErrors.UnsupportedMediaType();
            string? ticket = caller == Caller.Player ? First(http.Request.Headers["X-Authorization"]) : null;
            var check = caller switch
            {
                Caller.Player => RequirePlayer(services, ticket),
                Caller.Server => RequireSecretKey(http, services),
                _ => null,
            };
            var request = await ApiJson.ReadBodyAsync<TRequest>(http, options.MaxRequestBytes).ConfigureAwait(false);
            object data = await operation(new ApiCall(http, services, check?.Player, ticket, check?.ReadStamp), request).ConfigureAwait(false);
            await ApiJson.WriteOkAsync(http, data).ConfigureAwait(false);
        }
        catch (ApiException e)
        {
            if (!http.Response.HasStarted) await ApiJson.WriteErrorAsync(http, e).ConfigureAwait(false);
        }
        catch (BadHttpRequestException e)
        {
            // A body that arrives too slowly (408) or is cut short (400) is the client's fault, not the server's.
            if (!http.Response.HasStarted) await ApiJson.WriteErrorAsync(http, ApiErrors.BadRequestBody(e.StatusCode)).ConfigureAwait(false);
        }
        catch (OperationCanceledException) when (http.RequestAborted.IsCancellationRequested)
        {
            // The client went away; nothing to answer.
        }
        catch (Exception e)
        {
            // Only the exception's type and message: request headers (tickets, keys) are never logged.
            services.GetRequiredService<ILoggerFactory>().CreateLogger("GameBackend")
                .LogError("{Path} failed: {Type}: {Message}", http.Request.Path.Value, e.GetType().Name, e.Message);
            if (!http.Response.HasStarted) await ApiJson.WriteErrorAsync(http, ApiErrors.Internal()).ConfigureAwait(false);
        }
    }

    private static string? First(StringValues values) => values.Count > 0 ? values[0] : null;

    private static SessionTicketCheck RequirePlayer(IServiceProvider services, string? ticket)
    {
        if (string.IsNullOrEmpty(ticket)) throw ApiErrors.NotAuthenticated("This API method does not allow anonymous callers");
        var check = services.GetRequiredService<SessionTicketAuthenticator>().Check(ticket);
        return check.Status switch
        {
            SessionTicketStatus.Valid => check,
            SessionTicketStatus.Expired => throw ApiErrors.NotAuthenticated("SessionTicket expired"),
            _ => throw ApiErrors.NotAuthenticated("SessionTicket not recognised"),
        };
    }

    private static SessionTicketCheck? RequireSecretKey(HttpContext http, IServiceProvider services)
    {
        string given = First(http.Request.Headers["X-SecretKey"]) ?? "";
        string expected = services.GetRequiredService<ServerSecrets>().GetOrCreate(SecretKeyName);
        // Digests first, so the comparison takes the same time whatever the lengths.
        bool ok = CryptographicOperations.FixedTimeEquals(
            SHA256.HashData(Encoding.UTF8.GetBytes(given)), SHA256.HashData(Encoding.UTF8.GetBytes(expected)));
        if (!ok || given.Length == 0) throw ApiErrors.InvalidSecretKey();
        return null;
    }
}
