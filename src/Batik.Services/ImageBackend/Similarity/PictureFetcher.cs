/*
 * Fetches one picture into a byte array under two limits, elapsed time and size. FetchAsync checks
 * the status and the declared length before it reads the body, then ReadCappedAsync counts the
 * bytes that really arrive. Refused statuses, time-outs, request errors and oversize pictures
 * leave as SimilarityFailure, which the endpoint turns into its answer. One HttpClient serves all
 * calls and lives until Dispose.
 */
using System.Globalization;
using System.Net;

namespace Batik.Services.ImageBackend.Similarity;

/// <summary>
/// Downloads one picture with a time-out and a size cap. Redirects are not followed, so an allowed address
/// cannot hand the scorer on to one outside the allow-list.
/// </summary>
public sealed class PictureFetcher(SimilarityOptions options) : IDisposable
{
    /// <summary>
    /// The client's own time-out is off because FetchAsync sets a deadline that also covers the
    /// body, which HttpClient.Timeout would not with ResponseHeadersRead. Without decompression,
    /// the size cap counts bytes as sent.
    /// </summary>
    private readonly HttpClient _http = new(new SocketsHttpHandler
    {
        AllowAutoRedirect = false,
        AutomaticDecompression = DecompressionMethods.None,
        PooledConnectionLifetime = TimeSpan.FromMinutes(5),
        UseCookies = false,
    })
    { Timeout = Timeout.InfiniteTimeSpan };

    public async Task<byte[]> FetchAsync(string field, Uri address, CancellationToken requestAborted)
    {
        // Linked, so either the caller's abort or the deadline ends the wait; the filter below
        // tells them apart and lets the caller's abort pass through unchanged.
        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(requestAborted);
        timeout.CancelAfter(TimeSpan.FromSeconds(options.FetchTimeoutSeconds));
        try
        {
            using var response = await _http.GetAsync(address, HttpCompletionOption.ResponseHeadersRead, timeout.Token).ConfigureAwait(false);
            if (!response.IsSuccessStatusCode)
                throw SimilarityFailure.BadGateway($"{field}: the picture source answered {((int)response.StatusCode).ToString(CultureInfo.InvariantCulture)}");
            // A missing length is null and compares false, so such a picture goes on to the
            // counting read.
            if (response.Content.Headers.ContentLength > options.MaxPictureBytes) throw TooLarge(field);
            return await ReadCappedAsync(field, response, timeout.Token).ConfigureAwait(false);
        }
        catch (OperationCanceledException) when (!requestAborted.IsCancellationRequested)
        {
            throw SimilarityFailure.GatewayTimeout($"{field}: the picture source did not answer within {options.FetchTimeoutSeconds.ToString(CultureInfo.InvariantCulture)} s");
        }
        catch (HttpRequestException)
        {
            throw SimilarityFailure.BadGateway($"{field}: the picture source could not be reached");
        }
    }

    private async Task<byte[]> ReadCappedAsync(string field, HttpResponseMessage response, CancellationToken ct)
    {
        await using var body = await response.Content.ReadAsStreamAsync(ct).ConfigureAwait(false);
        using var buffer = new MemoryStream();
        var chunk = new byte[64 * 1024];
        int read;
        while ((read = await body.ReadAsync(chunk, ct).ConfigureAwait(false)) > 0)
        {
            // Checked before the chunk is stored: with a cap of 100,000 bytes, a first read of
            // 65,536 fits, but 40,000 more would make 105,536 and are refused.
            if (buffer.Length + read > options.MaxPictureBytes) throw TooLarge(field);
            buffer.Write(chunk, 0, read);
        }
        return buffer.ToArray();
    }

    private SimilarityFailure TooLarge(string field) =>
        SimilarityFailure.Unprocessable($"{field}: the picture exceeds {options.MaxPictureBytes.ToString(CultureInfo.InvariantCulture)} bytes");

    public void Dispose() => _http.Dispose();
}
