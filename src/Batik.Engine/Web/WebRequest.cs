/*
 * Runs one HTTP exchange in the background and publishes the outcome on the main thread. A static
 * method creates the request with its body, the caller sets headers and limits, and SendWebRequest
 * starts SendAsync on the thread pool. SendAsync gathers the answer in local variables, with
 * ReadLimitedAsync bounding the body, and then posts one callback that fills the public results
 * and raises completion. An instance can be sent once, and it owns its content and cancellation
 * source until Dispose.
 */
using System.Net.Http.Headers;
using System.Text;
using Batik.Engine.Threading;

namespace Batik.Engine.Web;

/// <summary>
/// An HTTP request whose result lands on the main thread: GET, POST (body, url-encoded or multipart form),
/// PUT and DELETE, with headers and a time-out. Results are read after <see cref="IsDone"/>.
/// </summary>
public sealed class WebRequest : IDisposable
{
    /// <summary>
    /// One client is shared so that connections are pooled across requests. Its own time-out is off
    /// because each request is limited through its own token, and the five-minute lifetime makes
    /// pooled connections reopen and so notice DNS changes.
    /// </summary>
    private static readonly HttpClient Client = new(new SocketsHttpHandler
    {
        PooledConnectionLifetime = TimeSpan.FromMinutes(5),
        AutomaticDecompression = System.Net.DecompressionMethods.All,
        AllowAutoRedirect = true,
    })
    { Timeout = Timeout.InfiniteTimeSpan };

    private readonly List<KeyValuePair<string, string>> _headers = new();
    private HttpContent? _content;
    /// <summary>
    /// Created on sending, so Abort does nothing before that.
    /// </summary>
    private CancellationTokenSource? _cts;
    private WebRequestOperation? _operation;

    public string Url { get; }
    public string Method { get; }

    /// <summary>Seconds before the request is abandoned; 0 waits for ever.</summary>
    public int TimeoutSeconds { get; set; }

    /// <summary>Answers larger than this end as a data-processing error.</summary>
    public long MaxResponseBytes { get; set; } = 64L * 1024 * 1024;

    public bool IsDone { get; private set; }
    public WebRequestResult Result { get; private set; } = WebRequestResult.InProgress;
    public long ResponseCode { get; private set; }
    public string? Error { get; private set; }
    public byte[] Data { get; private set; } = Array.Empty<byte>();
    /// <summary>
    /// Decodes Data as UTF-8 again on each read, so keep the string if it is needed often.
    /// </summary>
    public string Text => Encoding.UTF8.GetString(Data);
    public IReadOnlyDictionary<string, string> ResponseHeaders { get; private set; } = new Dictionary<string, string>();

    private WebRequest(string method, string url)
    {
        Method = method;
        Url = url;
    }

    public static WebRequest Get(string url) => new("GET", url);
    public static WebRequest Delete(string url) => new("DELETE", url);

    public static WebRequest Post(string url, string body, string contentType = "application/json")
        => new WebRequest("POST", url).WithBody(Encoding.UTF8.GetBytes(body), contentType);

    public static WebRequest Post(string url, byte[] body, string contentType)
        => new WebRequest("POST", url).WithBody(body, contentType);

    public static WebRequest PostForm(string url, IEnumerable<KeyValuePair<string, string>> fields)
        => new WebRequest("POST", url) { _content = new FormUrlEncodedContent(fields) };

    /// <summary>
    /// Copies the sections into form parts at once. A section with a file name is sent as a file,
    /// one without as a plain field.
    /// </summary>
    public static WebRequest PostMultipart(string url, IEnumerable<MultipartSection> sections)
    {
        var form = new MultipartFormDataContent();
        foreach (var s in sections)
        {
            var part = new ByteArrayContent(s.Data);
            part.Headers.ContentType = MediaTypeHeaderValue.Parse(s.ContentType);
            if (s.FileName != null) form.Add(part, s.Name, s.FileName);
            else form.Add(part, s.Name);
        }
        return new WebRequest("POST", url) { _content = form };
    }

    public static WebRequest Put(string url, byte[] body, string contentType)
        => new WebRequest("PUT", url).WithBody(body, contentType);

    private WebRequest WithBody(byte[] body, string contentType)
    {
        var c = new ByteArrayContent(body);
        // A malformed content type throws here, while the request is being built, and not as a
        // result after sending.
        c.Headers.ContentType = MediaTypeHeaderValue.Parse(contentType);
        _content = c;
        return this;
    }

    public void SetRequestHeader(string name, string value)
    {
        if (string.IsNullOrEmpty(name)) throw new ArgumentException("Header name is empty", nameof(name));
        // A line break would end the header early and let the rest of the value pass as further
        // header lines.
        if (value.Contains('\r') || value.Contains('\n')) throw new ArgumentException("Header value holds a line break", nameof(value));
        _headers.Add(new(name, value));
    }

    /// <summary>Sends the request; the answer arrives on the main thread in a later frame.</summary>
    public WebRequestOperation SendWebRequest()
    {
        if (_operation != null) throw new InvalidOperationException("A request is sent only once");
        // Stored before the task starts, because the completion callback relies on it.
        _operation = new WebRequestOperation(this);
        // The clock starts now and covers connecting as well as reading the body: with 10, a
        // download still running after ten seconds is cancelled. Zero or less sets no timer.
        _cts = TimeoutSeconds > 0 ? new CancellationTokenSource(TimeSpan.FromSeconds(TimeoutSeconds)) : new CancellationTokenSource();
        var token = _cts.Token;
        // The task is discarded, so the caller learns the outcome only through what SendAsync
        // posts.
        _ = Task.Run(() => SendAsync(token));
        return _operation;
    }

    /// <summary>Sends and calls back on the main thread with the finished request.</summary>
    public void Send(Action<WebRequest> done) => SendWebRequest().Completed += op => done(op.Request);

    /// <summary>Stops a request in flight; it ends as a connection error "Request aborted".</summary>
    public void Abort() => _cts?.Cancel();

    /// <summary>
    /// Works off the main thread and therefore touches only locals until the final post, so the
    /// main thread does not see a half-filled result.
    /// </summary>
    private async Task SendAsync(CancellationToken token)
    {
        WebRequestResult result;
        long code = 0;
        string? error = null;
        byte[] data = Array.Empty<byte>();
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        try
        {
            // An unparsable address throws inside the try and so ends as an "Invalid address"
            // result.
            using var msg = new HttpRequestMessage(new HttpMethod(Method), Url) { Content = _content };
            // Content headers such as Content-Type are refused by the message's header collection
            // and go to the body's instead; without a body they are dropped.
            foreach (var (k, v) in _headers)
                if (!msg.Headers.TryAddWithoutValidation(k, v)) msg.Content?.Headers.TryAddWithoutValidation(k, v);
            // Returns once the headers are in, leaving the body unread so that ReadLimitedAsync
            // can enforce the size limit.
            using var resp = await Client.SendAsync(msg, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false);
            code = (long)resp.StatusCode;
            // Repeated headers are joined with commas, and lookups ignore case.
            foreach (var h in resp.Headers) headers[h.Key] = string.Join(",", h.Value);
            foreach (var h in resp.Content.Headers) headers[h.Key] = string.Join(",", h.Value);
            // The body is read before the status is judged, so Data also carries the server's text
            // for an error answer.
            data = await ReadLimitedAsync(resp.Content, token).ConfigureAwait(false);
            if (resp.IsSuccessStatusCode) result = WebRequestResult.Success;
            else
            {
                result = WebRequestResult.ProtocolError;
                error = $"HTTP/1.1 {code} {resp.ReasonPhrase}";
            }
        }
        catch (OperationCanceledException)
        {
            result = WebRequestResult.ConnectionError;
            error = _cts!.IsCancellationRequested && TimeoutSeconds > 0 ? "Request timeout" : "Request aborted";
        }
        catch (InvalidDataException e)
        {
            // The status code and headers are already set at this point, while Data stays empty.
            result = WebRequestResult.DataProcessingError;
            error = e.Message;
        }
        catch (Exception e) when (e is HttpRequestException or IOException or UriFormatException or InvalidOperationException or NotSupportedException)
        {
            result = WebRequestResult.ConnectionError;
            error = e is UriFormatException or InvalidOperationException or NotSupportedException ? $"Invalid address: {e.Message}" : "Cannot connect to destination host";
        }
        // IsDone is set after the other results and before completion is raised, so handlers and
        // pollers find them complete.
        MainThread.Post(() =>
        {
            Result = result;
            ResponseCode = code;
            Error = error;
            Data = data;
            ResponseHeaders = headers;
            IsDone = true;
            _operation!.RaiseCompleted();
        });
    }

    private async Task<byte[]> ReadLimitedAsync(HttpContent content, CancellationToken token)
    {
        // A declared length over the limit fails before any of the body is read. The length may be
        // absent, so the loop below counts as well.
        if (content.Headers.ContentLength is long len && len > MaxResponseBytes)
            throw new InvalidDataException($"Answer of {len} bytes exceeds the limit of {MaxResponseBytes}");
        await using var stream = await content.ReadAsStreamAsync(token).ConfigureAwait(false);
        using var ms = new MemoryStream();
        var buffer = new byte[81920];
        int n;
        while ((n = await stream.ReadAsync(buffer, token).ConfigureAwait(false)) > 0)
        {
            // Checked before writing, so the buffer stays within the limit. With a limit of 100000
            // and 81920 bytes stored, a chunk of 20000 would make 101920 and throws.
            if (ms.Length + n > MaxResponseBytes) throw new InvalidDataException($"Answer exceeds the limit of {MaxResponseBytes} bytes");
            ms.Write(buffer, 0, n);
        }
        return ms.ToArray();
    }

    public bool IsDisposed { get; private set; }

    /// <summary>Releases the request; one still in flight is aborted first, so nobody waits on an answer no one reads.</summary>
    public void Dispose()
    {
        if (IsDisposed) return;
        IsDisposed = true;
        // Cancelling has to come before disposing the source, since Cancel throws on a disposed
        // one.
        if (!IsDone) _cts?.Cancel();
        _cts?.Dispose();
        _content?.Dispose();
    }
}
