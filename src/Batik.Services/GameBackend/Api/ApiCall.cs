using Batik.Services.GameBackend.Accounts;
using Microsoft.AspNetCore.Http;

namespace Batik.Services.GameBackend.Api;

/// <summary>One API request as seen by an operation.</summary>
public sealed class ApiCall
{
    private readonly AuthenticatedPlayer? _player;
    private readonly string? _ticket;

    private readonly IServiceProvider _services;

    internal ApiCall(HttpContext http, IServiceProvider services, AuthenticatedPlayer? player, string? ticket, long? readStamp)
    {
        Http = http;
        _services = services;
        _player = player;
        _ticket = ticket;
        ReadStamp = readStamp;
    }

    public HttpContext Http { get; }

    /// <summary>The signed-in caller; only operations mapped as authenticated may read it.</summary>
    public AuthenticatedPlayer Player => _player ?? throw new InvalidOperationException("operation was not mapped as authenticated");

    /// <summary>The caller's session ticket; only operations mapped as authenticated may read it.</summary>
    public string Ticket => _ticket ?? throw new InvalidOperationException("operation was not mapped as authenticated");

    /// <summary>
    /// The database stamp the caller's ticket was checked under (null: none). Reads of an operation that writes
    /// nothing may reuse answers kept under it; an operation that writes must not, or it would read back the state
    /// before its own change.
    /// </summary>
    public long? ReadStamp { get; }

    public string? RemoteAddress => Http.Connection.RemoteIpAddress?.ToString();

    /// <summary>A service of the application (all of the game backend's are singletons).</summary>
    public T Service<T>() where T : notnull => (T)_services.GetService(typeof(T))!;
}
