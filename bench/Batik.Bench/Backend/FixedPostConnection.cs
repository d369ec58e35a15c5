using System.Buffers.Text;
using System.Net.Sockets;
using System.Text;

namespace Batik.Bench.Backend;

/// <summary>
/// One keep-alive HTTP/1.1 connection that sends the same POST again and again and reads each answer into a buffer
/// it keeps. A load client that allocates next to nothing per request: the collector's pauses in the measured
/// process then come from the server's work, not from the client's request and JSON objects (about 8 KB a call
/// with HttpClient), as they would with the players on their own machines.
/// </summary>
internal sealed class FixedPostConnection : IAsyncDisposable
{
    private static readonly byte[] HeaderEnd = "\r\n\r\n"u8.ToArray();
    private readonly Socket _socket;
    private readonly byte[] _request;
    private byte[] _buffer = new byte[16 * 1024];
    private int _filled;

    private FixedPostConnection(Socket socket, byte[] request)
    {
        _socket = socket;
        _request = request;
    }

    /// <summary>Connects to <paramref name="url"/>'s host and composes the request once: JSON body, optional ticket.</summary>
    public static async Task<FixedPostConnection> OpenAsync(string url, string jsonBody, string? ticket)
    {
        var uri = new Uri(url);
        var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
        await socket.ConnectAsync(uri.Host, uri.Port);
        var body = Encoding.UTF8.GetBytes(jsonBody);
        var head = new StringBuilder()
            .Append("POST ").Append(uri.PathAndQuery).Append(" HTTP/1.1\r\n")
            .Append("Host: ").Append(uri.Authority).Append("\r\n")
            .Append("Content-Type: application/json; charset=utf-8\r\n")
            .Append("Content-Length: ").Append(body.Length).Append("\r\n");
        if (ticket is not null) head.Append("X-Authorization: ").Append(ticket).Append("\r\n");
        head.Append("\r\n");
        return new FixedPostConnection(socket, [.. Encoding.ASCII.GetBytes(head.ToString()), .. body]);
    }

    /// <summary>Sends the request and reads its whole answer; an answer other than 200 fails with its text.</summary>
    public async Task SendAsync()
    {
        await _socket.SendAsync(_request, SocketFlags.None);
        int headerLength = await ReadUntilHeaderEndAsync();
        var (status, bodyLength) = ParseHead(_buffer.AsSpan(0, headerLength));
        int total = headerLength + bodyLength;
        while (_filled < total) await ReceiveAsync(total);
        if (status != 200) throw new InvalidOperationException($"answered {status}: {Encoding.UTF8.GetString(_buffer, 0, total)}");
        // Whatever came after this answer (nothing, with one request in flight) stays for the next one.
        _filled -= total;
        if (_filled > 0) Buffer.BlockCopy(_buffer, total, _buffer, 0, _filled);
    }

    private async Task<int> ReadUntilHeaderEndAsync()
    {
        while (true)
        {
            int end = _buffer.AsSpan(0, _filled).IndexOf(HeaderEnd);
            if (end >= 0) return end + HeaderEnd.Length;
            await ReceiveAsync(_filled + 1);
        }
    }

    private async Task ReceiveAsync(int needed)
    {
        if (needed > _buffer.Length) Array.Resize(ref _buffer, Math.Max(needed, _buffer.Length * 2));
        int read = await _socket.ReceiveAsync(_buffer.AsMemory(_filled), SocketFlags.None);
        if (read == 0) throw new IOException("the server closed the connection");
        _filled += read;
    }

    /// <summary>The status code and the body's length; answers here always say their length (no chunks).</summary>
    private static (int Status, int BodyLength) ParseHead(ReadOnlySpan<byte> head)
    {
        int status = ParseNumber(head.Slice(9, 3));
        ReadOnlySpan<byte> name = "\r\ncontent-length:"u8;
        int at = IndexOfIgnoreCase(head, name);
        if (at < 0) throw new InvalidOperationException($"the answer ({status}) gave no Content-Length: {Encoding.ASCII.GetString(head)}");
        var rest = head[(at + name.Length)..];
        rest = rest[..rest.IndexOf("\r\n"u8)].Trim((byte)' ');
        return (status, ParseNumber(rest));
    }

    private static int IndexOfIgnoreCase(ReadOnlySpan<byte> text, ReadOnlySpan<byte> lowerCaseNeedle)
    {
        for (int i = 0; i + lowerCaseNeedle.Length <= text.Length; i++)
        {
            int j = 0;
            while (j < lowerCaseNeedle.Length && Lower(text[i + j]) == lowerCaseNeedle[j]) j++;
            if (j == lowerCaseNeedle.Length) return i;
        }
        return -1;
    }

    private static byte Lower(byte b) => b is >= (byte)'A' and <= (byte)'Z' ? (byte)(b | 0x20) : b;

    private static int ParseNumber(ReadOnlySpan<byte> digits) =>
        Utf8Parser.TryParse(digits, out int value, out int used) && used == digits.Length ? value
            : throw new InvalidOperationException($"not a number in the answer: {Encoding.ASCII.GetString(digits)}");

    public ValueTask DisposeAsync()
    {
        _socket.Dispose();
        return ValueTask.CompletedTask;
    }
}
