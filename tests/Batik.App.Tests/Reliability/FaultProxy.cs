using System.Text;
using Batik.App.Kernel;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;

namespace Batik.App.Tests.Reliability;

/// <summary>
/// A loopback HTTP proxy in front of the real local services. Requests whose path starts with
/// <see cref="Prefix"/> get the current <see cref="Fault"/>; every other request passes through untouched, so one
/// service can fail while the others keep working.
/// </summary>
public sealed class FaultProxy : IAsyncDisposable
{
    private static readonly string[] HopHeaders = ["Host", "Connection", "Transfer-Encoding", "Keep-Alive", "Content-Length"];
    private readonly WebApplication _app;
    private readonly HttpClient _upstream = new() { Timeout = TimeSpan.FromSeconds(60) };
    private readonly string _target;
    private int _spoiled;

    public string BaseAddress { get; }
    public Fault Fault { get; set; }
    /// <summary>Only requests under this path are spoiled ("/" for all).</summary>
    public string Prefix { get; set; } = "/";
    /// <summary>When set, only requests under <see cref="Prefix"/> whose body holds this text are spoiled (one server function of many).</summary>
    public string? BodyHolds { get; set; }
    /// <summary>How long a <see cref="Fault.Slow"/> answer is held back.</summary>
    public TimeSpan SlowDelay { get; set; } = TimeSpan.FromSeconds(4);
    /// <summary>Requests spoiled so far.</summary>
    public int Spoiled => Volatile.Read(ref _spoiled);

    private FaultProxy(WebApplication app, string target)
    {
        _app = app;
        _target = target.TrimEnd('/');
        BaseAddress = app.Urls.First().TrimEnd('/');
    }

    public static async Task<FaultProxy> Start(string target)
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.WebHost.UseUrls("http://127.0.0.1:0");
        var app = builder.Build();
        FaultProxy? proxy = null;
        app.Run(http => proxy!.Handle(http));
        await app.StartAsync();
        proxy = new FaultProxy(app, target);
        return proxy;
    }

    /// <summary>A route for rigs that start their own services: a proxy in front of them, handed to <paramref name="started"/>.</summary>
    public static Func<LiveServices, ServiceEndpoints> InFront(Action<FaultProxy> started) => services =>
    {
        var proxy = Start(services.Running.BaseAddress).GetAwaiter().GetResult();
        started(proxy);
        return proxy.Route(services.Running.Manifest);
    };

    /// <summary>The services' endpoints with every address going through this proxy.</summary>
    public ServiceEndpoints Route(IReadOnlyDictionary<string, string> manifest)
        => ServiceEndpoints.FromValues(manifest.ToDictionary(p => p.Key, p => p.Value.StartsWith(_target, StringComparison.Ordinal) ? BaseAddress + p.Value[_target.Length..] : p.Value));

    private async Task Handle(HttpContext http)
    {
        using var body = new MemoryStream();
        await http.Request.Body.CopyToAsync(body);
        var fault = Spoils(http, body.ToArray()) ? Fault : Fault.None;
        if (fault != Fault.None) Interlocked.Increment(ref _spoiled);
        switch (fault)
        {
            case Fault.Stopped: http.Abort(); return;
            case Fault.WrongTypes: await Write(http, 200, "application/json", """{"code":"OK","status":7,"data":"none","items":{"0":false},"dists_score":"high","error":{"at":[1]}}"""); return;
            case Fault.HtmlPage: await Write(http, 200, "text/html", "<!DOCTYPE html><html><head><title>502 Bad Gateway</title></head><body><h1>Bad Gateway</h1></body></html>"); return;
            case Fault.ServerError: await Write(http, 500, "text/plain", "Internal Server Error"); return;
            case Fault.Slow: await Delay(http); break;
        }
        await Forward(http, body.ToArray(), truncate: fault == Fault.TruncatedJson);
    }

    private bool Spoils(HttpContext http, byte[] body) =>
        (Prefix == "/" || http.Request.Path.StartsWithSegments(Prefix.TrimEnd('/')))
        && (BodyHolds is not { } text || Encoding.UTF8.GetString(body).Contains(text, StringComparison.Ordinal));

    private async Task Delay(HttpContext http)
    {
        try { await Task.Delay(SlowDelay, http.RequestAborted); }
        catch (OperationCanceledException) { }
    }

    private async Task Forward(HttpContext http, byte[] body, bool truncate)
    {
        if (http.RequestAborted.IsCancellationRequested) return;
        using var request = new HttpRequestMessage(new HttpMethod(http.Request.Method), _target + http.Request.Path + http.Request.QueryString);
        request.Content = new ByteArrayContent(Unroute(body));
        foreach (var (name, values) in http.Request.Headers)
        {
            if (HopHeaders.Contains(name, StringComparer.OrdinalIgnoreCase)) continue;
            if (!request.Headers.TryAddWithoutValidation(name, values.ToArray())) request.Content.Headers.TryAddWithoutValidation(name, values.ToArray());
        }
        using var reply = await _upstream.SendAsync(request);
        byte[] bytes = await reply.Content.ReadAsByteArrayAsync();
        if (truncate) bytes = bytes[..(bytes.Length / 2)];
        await Write(http, (int)reply.StatusCode, reply.Content.Headers.ContentType?.ToString(), bytes);
    }

    /// <summary>
    /// Addresses the app learnt through the proxy go back to the services as their own, the way a reverse proxy
    /// rewrites its host, since the services accept picture addresses only from themselves.
    /// </summary>
    private byte[] Unroute(byte[] body)
    {
        if (body.Length == 0) return body;
        string text = Encoding.UTF8.GetString(body);
        return text.Contains(BaseAddress, StringComparison.Ordinal) ? Encoding.UTF8.GetBytes(text.Replace(BaseAddress, _target, StringComparison.Ordinal)) : body;
    }

    private static Task Write(HttpContext http, int status, string type, string body) => Write(http, status, type, Encoding.UTF8.GetBytes(body));

    private static async Task Write(HttpContext http, int status, string? type, byte[] body)
    {
        if (http.RequestAborted.IsCancellationRequested) return;
        http.Response.StatusCode = status;
        if (type != null) http.Response.ContentType = type;
        http.Response.ContentLength = body.Length;
        try { await http.Response.Body.WriteAsync(body, http.RequestAborted); }
        catch (OperationCanceledException) { }
        catch (IOException) { }
    }

    public async ValueTask DisposeAsync()
    {
        _upstream.Dispose();
        await _app.StopAsync();
        await _app.DisposeAsync();
    }
}
