/*
 * Answers a picture comparison over HTTP. HandleAsync times the request and turns a score or a
 * failure into a DistsResponse, while ScoreAsync does the work in order: read the body, check both
 * addresses against SourceAllowList, fetch, decode, measure. Refusals travel up as
 * SimilarityFailure, whose status and message become the answer, so the helpers throw rather than
 * write. The response is begun only once the score or the failure is known, so the status can
 * still be chosen.
 */
using System.Diagnostics;
using System.Text.Json;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using OpenCvSharp;

namespace Batik.Services.ImageBackend.Similarity;

/// <summary>
/// "POST /dists": checks the body and both addresses before anything is fetched, fetches the two pictures side
/// by side, and answers a score only when the measure gave a finite number from 0 to 1.
/// </summary>
public static class SimilarityEndpoint
{
    private const int MaxBodyBytes = 16 * 1024;

    public static async Task HandleAsync(HttpContext http)
    {
        long started = Stopwatch.GetTimestamp();
        // Resolved outside the try because the failure answers name the measure too.
        var measure = http.RequestServices.GetRequiredService<ISimilarityMeasure>();
        try
        {
            double score = await ScoreAsync(http, measure).ConfigureAwait(false);
            await WriteAsync(http, 200, new DistsResponse { DistsScore = score, ProcessingTime = Seconds(started), Metric = measure.Name }).ConfigureAwait(false);
        }
        catch (SimilarityFailure e)
        {
            await WriteAsync(http, e.Status, new DistsResponse { Error = e.Message, ProcessingTime = Seconds(started), Metric = measure.Name }).ConfigureAwait(false);
        }
        catch (OperationCanceledException) when (http.RequestAborted.IsCancellationRequested)
        {
            // The client went away; nothing to answer.
        }
        catch (Exception e) when (e is OpenCVException or InvalidOperationException)
        {
            // Addresses carry signatures, so only the failure's type is logged.
            http.RequestServices.GetRequiredService<ILoggerFactory>().CreateLogger("Similarity").LogError("scoring failed: {Type}", e.GetType().Name);
            await WriteAsync(http, 500, new DistsResponse { Error = "the pictures could not be compared", ProcessingTime = Seconds(started), Metric = measure.Name }).ConfigureAwait(false);
        }
    }

    private static async Task<double> ScoreAsync(HttpContext http, ISimilarityMeasure measure)
    {
        var body = await ReadBodyAsync(http).ConfigureAwait(false);
        var allow = http.RequestServices.GetRequiredService<SourceAllowList>();
        // Both checks run before either fetch starts, so a bad user_url costs no download of the
        // reference.
        Uri reference = allow.Check("ref_url", body.RefUrl), user = allow.Check("user_url", body.UserUrl);
        var fetcher = http.RequestServices.GetRequiredService<PictureFetcher>();
        var decoder = http.RequestServices.GetRequiredService<PictureDecoder>();
        // Both downloads start here, reference first; FirstFailure and the two decodes below rely
        // on that order in the array.
        var fetches = new[] { fetcher.FetchAsync("ref_url", reference, http.RequestAborted), fetcher.FetchAsync("user_url", user, http.RequestAborted) };
        // WhenAll ends once both tasks have, even when one fails early, so no download is left
        // running and the Result reads below do not block.
        try { await Task.WhenAll(fetches).ConfigureAwait(false); }
        catch (SimilarityFailure) { throw FirstFailure(fetches); }
        using var referencePicture = decoder.Decode("ref_url", fetches[0].Result);
        using var userPicture = decoder.Decode("user_url", fetches[1].Result);
        double score = measure.Compare(referencePicture, userPicture);
        // NaN is neither below 0 nor above 1, so it needs the IsFinite test; 0 and 1 themselves
        // pass, while 1.02 becomes a 500.
        if (!double.IsFinite(score) || score < 0 || score > 1)
            throw new SimilarityFailure(500, "the measure gave no score from 0 to 1");
        return score;
    }

    // Both fetches are awaited before answering; the reference's failure is told first, as the body lists it first.
    private static Exception FirstFailure(Task<byte[]>[] fetches) =>
        fetches.Select(f => f.Exception?.InnerException).First(e => e is not null)!;

    /// <summary>
    /// Reads the body by hand to enforce the cap whatever length was declared, then parses it; an
    /// oversize body, malformed JSON and a literal null each give a 400.
    /// </summary>
    internal static async Task<DistsRequest> ReadBodyAsync(HttpContext http)
    {
        // A chunked request has no ContentLength; null compares false here and the loop below does
        // the counting.
        if (http.Request.ContentLength > MaxBodyBytes) throw SimilarityFailure.BadRequest("the body is too large");
        using var buffer = new MemoryStream();
        var chunk = new byte[4096];
        int read;
        while ((read = await http.Request.Body.ReadAsync(chunk, http.RequestAborted).ConfigureAwait(false)) > 0)
        {
            if (buffer.Length + read > MaxBodyBytes) throw SimilarityFailure.BadRequest("the body is too large");
            buffer.Write(chunk, 0, read);
        }
        try
        {
            // GetBuffer avoids a copy but may be longer than what was written, hence the slice to
            // Length; spare zero bytes after the JSON would fail the parse.
            return JsonSerializer.Deserialize<DistsRequest>(buffer.GetBuffer().AsSpan(0, (int)buffer.Length))
                ?? throw SimilarityFailure.BadRequest("the body must be a JSON object with \"ref_url\" and \"user_url\"");
        }
        catch (JsonException)
        {
            throw SimilarityFailure.BadRequest("the body must be a JSON object with \"ref_url\" and \"user_url\"");
        }
    }

    /// <summary>
    /// Elapsed seconds to four decimals, so 0.123456 becomes 0.1235.
    /// </summary>
    private static double Seconds(long started) => Math.Round(Stopwatch.GetElapsedTime(started).TotalSeconds, 4);

    private static async Task WriteAsync(HttpContext http, int status, DistsResponse response)
    {
        // Once the response has begun, its status and headers are fixed, so a failure after that
        // adds nothing to a half-sent answer.
        if (http.Response.HasStarted) return;
        http.Response.StatusCode = status;
        http.Response.ContentType = "application/json; charset=utf-8";
        http.Response.Headers.CacheControl = "no-store";
        await JsonSerializer.SerializeAsync(http.Response.Body, response, cancellationToken: http.RequestAborted).ConfigureAwait(false);
    }
}
