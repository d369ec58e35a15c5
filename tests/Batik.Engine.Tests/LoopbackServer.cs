/*
 * Serves HTTP on a free local port and answers each request with its method, path, two headers and
 * body as text. The constructor picks the port, starts the listener and leaves Serve accepting in
 * the background, with each request handled on its own task. Two paths behave differently: /slow
 * delays the reply and /missing returns 404. Dispose ends the accept loop.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Batik.Engine.Tests;

/// <summary>A real HTTP server on 127.0.0.1 that echoes what it was sent, for web request tests.</summary>
public sealed class LoopbackServer : IDisposable
{
    private readonly HttpListener _listener = new();
    private readonly CancellationTokenSource _stop = new();
    public string BaseUrl { get; }

    public LoopbackServer()
    {
        int port = FreePort();
        BaseUrl = $"http://127.0.0.1:{port}/";
        _listener.Prefixes.Add(BaseUrl);
        _listener.Start();
        _ = Task.Run(Serve);
    }

    public static int FreePort()
    {
        // Port 0 lets the system choose a free port. It is read back and released again, because
        // the HttpListener prefix needs a definite number.
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }

    private async Task Serve()
    {
        while (!_stop.IsCancellationRequested)
        {
            HttpListenerContext ctx;
            // Closing the listener makes the pending call throw, which is how the loop ends;
            // cancelling the token alone would not wake it.
            try { ctx = await _listener.GetContextAsync(); }
            catch { return; }
            // Not awaited, so a /slow request does not hold up the others.
            _ = Task.Run(() => Handle(ctx));
        }
    }

    private static async Task Handle(HttpListenerContext ctx)
    {
        var req = ctx.Request;
        using var ms = new MemoryStream();
        await req.InputStream.CopyToAsync(ms);
        string path = req.Url!.AbsolutePath;
        if (path == "/slow") await Task.Delay(5000);
        // The status must be set before the body is written, since writing sends the headers. The
        // echo is sent with a 404 as well.
        if (path == "/missing") ctx.Response.StatusCode = 404;
        var body = $"{req.HttpMethod} {path}\nX-Test: {req.Headers["X-Test"]}\nContent-Type: {req.ContentType}\n\n{Encoding.UTF8.GetString(ms.ToArray())}";
        var bytes = Encoding.UTF8.GetBytes(body);
        try
        {
            // A client that has already gone away can make this throw; the catch drops that, as
            // nobody is left to answer.
            await ctx.Response.OutputStream.WriteAsync(bytes);
            ctx.Response.Close();
        }
        catch (HttpListenerException) { }
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Close();
    }
}
