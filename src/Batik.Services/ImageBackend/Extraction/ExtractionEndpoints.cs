/*
 * Serves the life of an extraction session over HTTP. A create comes first, since its answer
 * carries the id the other routes need; those look the session up in the shared ExtractionSessions
 * table and do their picture work inside its UseAsync, so requests for one session take turns.
 * Taps grow the selection kept in the session, a reset empties it, and a save hands its cut-out to
 * DesignLibrary. Bodies are read and checked before the session's turn is taken, so a slow client
 * does not hold up others.
 */
using System.Diagnostics;
using System.Globalization;
using Batik.Services.ImageBackend.Designs;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using OpenCvSharp;

namespace Batik.Services.ImageBackend.Extraction;

/// <summary>
/// The session routes: create from an uploaded picture, tap to add the region under a pixel to the selection,
/// reset it, save it as a design of the player holding the session ticket.
/// </summary>
public static class ExtractionEndpoints
{
    public const string SegmenterHeader = "X-Segmenter";
    private const int MaxJsonBytes = 16 * 1024;

    public static void Map(IEndpointRouteBuilder v1)
    {
        v1.MapPost("/sessions", (HttpContext http) => ImagingEndpoint.RunAsync(http, CreateAsync)).DisableAntiforgery();
        v1.MapPost("/sessions/{id}/tap", (HttpContext http, string id) => ImagingEndpoint.RunAsync(http, h => TapAsync(h, id)));
        v1.MapPost("/sessions/{id}/reset", (HttpContext http, string id) => ImagingEndpoint.RunAsync(http, h => ResetAsync(h, id)));
        v1.MapPost("/sessions/{id}/save", (HttpContext http, string id) => ImagingEndpoint.RunAsync(http, h => SaveAsync(h, id)));
    }

    private static async Task CreateAsync(HttpContext http)
    {
        var picture = await UploadedPicture.ReadAsync(http, http.RequestServices.GetRequiredService<ExtractionOptions>()).ConfigureAwait(false);
        // Create owns the picture from here on and disposes it itself when it refuses with 503, so
        // this method must not dispose or reuse it.
        var session = http.RequestServices.GetRequiredService<ExtractionSessions>().Create(picture);
        await ImagingEndpoint.WriteAsync(http, 200, new SessionCreatedAnswer(session.Id, session.Width, session.Height)).ConfigureAwait(false);
    }

    private static async Task TapAsync(HttpContext http, string id)
    {
        // Looking the session up first refuses an unknown id before the body is read, and restarts
        // the session's idle time.
        var session = Sessions(http).Get(id);
        var (body, x, y) = await ReadTapAsync(http).ConfigureAwait(false);
        // The mode doubles as the registration key; ReadTapAsync lets only the two known modes
        // through, and AddExtraction registers a segmenter for both.
        var segmenter = http.RequestServices.GetRequiredKeyedService<ISegmenter>(body.Mode);

        var answer = await session.UseAsync(s =>
        {
            // Checked before AddSelection, so a refused tap changes neither selection nor count.
            // In a 640x480 picture x runs from 0 to 639, and x = 640 is refused.
            if (x < 0 || y < 0 || x >= s.Width || y >= s.Height)
                throw ImagingException.Unprocessable(string.Create(CultureInfo.InvariantCulture, $"the tap lies outside the {s.Width}x{s.Height} picture"));
            // Started once the session's turn has come, so the time covers segmentation and both
            // PNG encodings but not the wait for other requests.
            var clock = Stopwatch.StartNew();
            s.AddSelection(segmenter, new Point(x, y));
            var result = new TapAnswer(s.Width, s.Height, s.ClickCount, Convert.ToBase64String(s.OverlayPng()), Convert.ToBase64String(s.CutoutPng()),
                clock.Elapsed.TotalMilliseconds);
            return result;
        }, http.RequestAborted).ConfigureAwait(false);

        Logger(http).LogInformation("tap mode={Mode} segmenter={Segmenter} selections={Count} {Ms:F1} ms",
            body.Mode, segmenter.Name, answer.ClickCount, answer.ProcessingMs);
        // Set before WriteAsync, because headers can no longer change once the response has
        // started.
        http.Response.Headers[SegmenterHeader] = segmenter.Name;
        await ImagingEndpoint.WriteAsync(http, 200, answer).ConfigureAwait(false);
    }

    /// <summary>The tap's body with its pixel; 400 for an unknown mode or a missing coordinate.</summary>
    internal static async Task<(TapBody Body, int X, int Y)> ReadTapAsync(HttpContext http)
    {
        var body = await ImagingEndpoint.ReadJsonAsync<TapBody>(http, MaxJsonBytes).ConfigureAwait(false);
        if (!ExtractionMode.IsKnown(body.Mode)) throw ImagingException.BadRequest("mode must be \"opencv\" or \"sam2\"");
        // The coordinates are nullable so that a missing one can be told from 0, which is a valid
        // column or row.
        if (body.X is not { } x || body.Y is not { } y) throw ImagingException.BadRequest("x and y are required integers");
        return (body, x, y);
    }

    /// <summary>The save's body checked into a draft of the owner's design.</summary>
    internal static async Task<DesignDraft> ReadSaveAsync(HttpContext http, string ownerId, ExtractionOptions options)
    {
        var body = await ImagingEndpoint.ReadJsonAsync<SaveDesignBody>(http, MaxJsonBytes).ConfigureAwait(false);
        return DesignLibrary.Draft(ownerId, body, options);
    }

    private static async Task ResetAsync(HttpContext http, string id)
    {
        var session = Sessions(http).Get(id);
        int count = await session.UseAsync(s =>
        {
            s.Reset();
            return s.ClickCount;
        }, http.RequestAborted).ConfigureAwait(false);
        await ImagingEndpoint.WriteAsync(http, 200, new ResetAnswer(id, count)).ConfigureAwait(false);
    }

    private static async Task SaveAsync(HttpContext http, string id)
    {
        var session = Sessions(http).Get(id);
        // The ticket and the body are checked before the cut-out is encoded, so a refused save
        // costs no picture work.
        var owner = await DesignPlayers.RequireAsync(http).ConfigureAwait(false);
        var draft = await ReadSaveAsync(http, owner.PlayFabId, http.RequestServices.GetRequiredService<ExtractionOptions>()).ConfigureAwait(false);
        var library = http.RequestServices.GetRequiredService<DesignLibrary>();

        byte[] cutout = await session.UseAsync(s =>
        {
            // HasSelection follows the tap count, so a save straight after a create or a reset
            // ends here.
            if (!s.HasSelection) throw new ImagingException(409, "nothing is selected in this session; tap a motif first");
            return s.CutoutPng();
        }, http.RequestAborted).ConfigureAwait(false);

        // Runs after the session's turn has ended, on bytes already encoded: taps made meanwhile
        // need not wait and cannot alter the saved picture.
        var saved = await library.SaveAsync(draft, cutout).ConfigureAwait(false);
        await ImagingEndpoint.WriteAsync(http, 200, new SavedDesignAnswer(saved.Id, saved.Name, saved.ObjectPath)).ConfigureAwait(false);
    }

    private static ExtractionSessions Sessions(HttpContext http) => http.RequestServices.GetRequiredService<ExtractionSessions>();

    private static ILogger Logger(HttpContext http) => http.RequestServices.GetRequiredService<ILoggerFactory>().CreateLogger("ImageBackend.Extraction");
}
