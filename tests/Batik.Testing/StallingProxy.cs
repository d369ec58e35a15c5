using System.Net;
using System.Net.Sockets;

namespace Batik.Testing;

/// <summary>
/// A loopback TCP proxy in front of a real server that can be told to stall: while stalled it keeps accepting
/// connections (and those already open) but moves no byte either way, as a server that hangs without closing
/// anything. Passing again lets every open connection go on.
/// </summary>
public sealed class StallingProxy : IAsyncDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly IPEndPoint _target;
    private readonly CancellationTokenSource _stop = new();
    private readonly List<TcpClient> _open = new();
    private readonly Task _accepting;
    private TaskCompletionSource _passing = Passing();
    private int _held;

    public StallingProxy(Uri target)
    {
        _target = new IPEndPoint(IPAddress.Parse(target.Host), target.Port);
        _listener.Start();
        Address = new Uri("http://127.0.0.1:" + ((IPEndPoint)_listener.LocalEndpoint).Port.ToString(System.Globalization.CultureInfo.InvariantCulture) + "/");
        _accepting = AcceptAsync();
    }

    /// <summary>Where clients connect instead of the target.</summary>
    public Uri Address { get; }

    /// <summary>Chunks of traffic held back so far by a stall (shows the stall was met, not merely set).</summary>
    public int Held => Volatile.Read(ref _held);

    public void Stall()
    {
        lock (_open) if (_passing.Task.IsCompleted) _passing = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
    }

    public void Pass()
    {
        lock (_open) _passing.TrySetResult();
    }

    private static TaskCompletionSource Passing()
    {
        var open = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        open.SetResult();
        return open;
    }

    private async Task AcceptAsync()
    {
        try
        {
            while (true)
            {
                var client = await _listener.AcceptTcpClientAsync(_stop.Token);
                _ = RelayAsync(client);
            }
        }
        catch (OperationCanceledException) { }
        catch (ObjectDisposedException) { }
    }

    private async Task RelayAsync(TcpClient client)
    {
        using var upstream = new TcpClient();
        lock (_open) { _open.Add(client); _open.Add(upstream); }
        try
        {
            await upstream.ConnectAsync(_target, _stop.Token);
            using var linked = CancellationTokenSource.CreateLinkedTokenSource(_stop.Token);
            // Either side closing ends both directions.
            await Task.WhenAny(PumpAsync(client.GetStream(), upstream.GetStream(), linked.Token), PumpAsync(upstream.GetStream(), client.GetStream(), linked.Token));
            await linked.CancelAsync();
        }
        catch (Exception e) when (e is IOException or SocketException or OperationCanceledException or ObjectDisposedException) { }
        finally
        {
            lock (_open) { _open.Remove(client); _open.Remove(upstream); }
            client.Dispose();
        }
    }

    private async Task PumpAsync(Stream from, Stream to, CancellationToken ct)
    {
        var buffer = new byte[16 * 1024];
        try
        {
            for (int n; (n = await from.ReadAsync(buffer, ct)) > 0;)
            {
                Task passing;
                lock (_open) passing = _passing.Task;
                if (!passing.IsCompleted) Interlocked.Increment(ref _held);
                await passing.WaitAsync(ct);
                await to.WriteAsync(buffer.AsMemory(0, n), ct);
            }
        }
        catch (Exception e) when (e is IOException or SocketException or OperationCanceledException or ObjectDisposedException) { }
    }

    public async ValueTask DisposeAsync()
    {
        await _stop.CancelAsync();
        _listener.Stop();
        lock (_open) foreach (var connection in _open) connection.Dispose();
        await _accepting;
        _stop.Dispose();
    }
}
