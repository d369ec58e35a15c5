using System.Net;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Configuration;

namespace Batik.Services.Hosting;

/// <summary>
/// Keeps web pages away from the local services. A browser lets any page send simple requests to
/// 127.0.0.1 (and a rebound DNS name makes it look same-site), so on a loopback binding every family refuses
/// requests that carry a foreign <c>Origin</c> or a <c>Host</c> that is not this machine's loopback name.
/// The app itself sends no Origin. Deployments list their own names in "Services:AllowedHosts" and
/// "Services:AllowedOrigins" (separated by ';'). No CORS headers are ever sent, so browsers keep answers private.
/// </summary>
public sealed class RequestOriginGuard(RequestDelegate next, IServer server, IConfiguration configuration)
{
    private readonly HashSet<string> _allowedHosts = List(configuration["Services:AllowedHosts"]);
    private readonly HashSet<string> _allowedOrigins = List(configuration["Services:AllowedOrigins"]);
    private bool? _loopback;

    public Task InvokeAsync(HttpContext http)
    {
        if (!IsLoopbackBinding()) return next(http);
        string host = http.Request.Host.Host;
        if (!IsLoopbackName(host) && !_allowedHosts.Contains(http.Request.Host.Value ?? "") && !_allowedHosts.Contains(host))
            return Refuse(http, 421, "this service answers only requests addressed to this machine's loopback address");
        var origins = http.Request.Headers.Origin;
        string? origin = origins.Count > 0 ? origins[0] : null;
        if (origin is not null && !IsSameOrigin(http, origin) && !_allowedOrigins.Contains(origin))
            return Refuse(http, 403, "requests from web pages are not accepted here");
        return next(http);
    }

    private bool IsLoopbackBinding() => _loopback ??= server.Features.Get<IServerAddressesFeature>()?.Addresses is { Count: > 0 } addresses &&
        addresses.All(a => Uri.TryCreate(a, UriKind.Absolute, out var uri) && IsLoopbackName(uri.Host));

    private static bool IsLoopbackName(string host) =>
        host == "127.0.0.1" || string.Equals(host, "localhost", StringComparison.OrdinalIgnoreCase) ||
        (IPAddress.TryParse(host.Trim('[', ']'), out var ip) && IPAddress.IsLoopback(ip));

    // A page served by these services themselves, addressed by its loopback name.
    private static bool IsSameOrigin(HttpContext http, string origin) =>
        string.Equals(origin, http.Request.Scheme + "://" + http.Request.Host.Value, StringComparison.OrdinalIgnoreCase);

    private static Task Refuse(HttpContext http, int status, string message)
    {
        http.Response.StatusCode = status;
        http.Response.ContentType = "application/json; charset=utf-8";
        http.Response.Headers.CacheControl = "no-store";
        return http.Response.WriteAsync(System.Text.Json.JsonSerializer.Serialize(new RefusalBody(message)));
    }

    private static HashSet<string> List(string? text) =>
        new((text ?? "").Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries), StringComparer.OrdinalIgnoreCase);
}
