/*
 * Serves the list and delete routes for designs. Each handler gets the caller from DesignPlayers,
 * passes that player's id to DesignLibrary as the owner, and writes the answer through
 * ImagingEndpoint. Refusals are thrown as ImagingException, so nothing is written before the
 * checks and the library call have succeeded.
 */
using System.Globalization;
using Batik.Services.ImageBackend.Extraction;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Microsoft.Extensions.DependencyInjection;

namespace Batik.Services.ImageBackend.Designs;

/// <summary>The design routes: the caller's own designs, listed a page at a time, and deleted one by one.</summary>
public static class DesignEndpoints
{
    /// <summary>
    /// A limit above the maximum is refused, not lowered: 100 is accepted, 101 is a bad request.
    /// </summary>
    public const int DefaultLimit = 30, MaxLimit = 100;

    public static void Map(IEndpointRouteBuilder v1)
    {
        v1.MapGet("/designs", (HttpContext http) => ImagingEndpoint.RunAsync(http, ListAsync));
        v1.MapDelete("/designs/{id}", (HttpContext http, string id) => ImagingEndpoint.RunAsync(http, h => DeleteAsync(h, id)));
    }

    /// <summary>
    /// Both numbers are checked before the player is looked up, so a malformed query fails without
    /// touching the library. The total counts all of the owner's designs, not just this page, so a
    /// client can tell when to stop paging.
    /// </summary>
    private static async Task ListAsync(HttpContext http)
    {
        int limit = QueryNumber(http, "limit", DefaultLimit, 1, MaxLimit);
        int offset = QueryNumber(http, "offset", 0, 0, int.MaxValue);
        var owner = await DesignPlayers.RequireAsync(http).ConfigureAwait(false);
        var (page, total) = http.RequestServices.GetRequiredService<DesignLibrary>().List(owner.PlayFabId, limit, offset);
        var links = http.RequestServices.GetRequiredService<DesignLinks>();
        var items = page.Select(d => new DesignListItem(d.Id, d.Name, links.ResultUrl(http, d),
            DateTimeOffset.FromUnixTimeMilliseconds(d.CreatedAt).UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture))).ToList();
        await ImagingEndpoint.WriteAsync(http, 200, new DesignListAnswer(items, total, limit, offset)).ConfigureAwait(false);
    }

    private static async Task DeleteAsync(HttpContext http, string id)
    {
        var owner = await DesignPlayers.RequireAsync(http).ConfigureAwait(false);
        // False covers both an unknown id and another player's design, and the answer is the same
        // for both.
        if (!await http.RequestServices.GetRequiredService<DesignLibrary>().DeleteAsync(owner.PlayFabId, id).ConfigureAwait(false))
            throw ImagingException.NotFound("design not found");
        await ImagingEndpoint.WriteAsync(http, 200, new DeletedDesignAnswer(id, true)).ConfigureAwait(false);
    }

    /// <summary>
    /// Absent or empty gives the fallback. NumberStyles.None takes digits only, so "-1", "+5" and "
    /// 5" are refused, as are values too large for an int and a repeated parameter, which is joined
    /// as "1,2".
    /// </summary>
    internal static int QueryNumber(HttpContext http, string name, int fallback, int min, int max)
    {
        string text = http.Request.Query[name].ToString();
        if (text.Length == 0) return fallback;
        if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int value) || value < min || value > max)
            throw ImagingException.BadRequest(string.Create(CultureInfo.InvariantCulture, $"{name} must be a whole number from {min} to {max}"));
        return value;
    }
}
