using Batik.Services.GameBackend.Accounts;
using Microsoft.AspNetCore.Http;

namespace Batik.Services.GameBackend.Api;

/// <summary>One API request as seen by an operation.</summary>
public sealed class ApiCall
{
    private readonly AuthenticatedPlayer? _player;

    internal ApiCall(HttpContext http, AuthenticatedPlayer? player)
    {
        Http = http;
        _player = player;
    }

    public HttpContext Http { get; }

    /// <summary>The signed-in caller; only operations mapped as authenticated may read it.</summary>
    public AuthenticatedPlayer Player => _player ?? throw new InvalidOperationException("operation was not mapped as authenticated");

    public string? RemoteAddress => Http.Connection.RemoteIpAddress?.ToString();

    public T Service<T>() where T : notnull => (T)Http.RequestServices.GetService(typeof(T))!;
}
