using Batik.Services.GameBackend.Accounts;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Microsoft.AspNetCore.Builder;

namespace Batik.Services.Sheet;

/// <summary>
/// Read-only views of the rows for an administrator, who sends their session ticket as "X-Authorization":
/// "GET /rows" (JSON) and "GET /rows.csv". The operator's dashboard shows the same rows.
/// </summary>
public static class SheetListing
{
    public static void Map(IEndpointRouteBuilder root)
    {
        root.MapGet("/rows", (HttpContext http, SessionTicketAuthenticator tickets, SheetRowStore rows) =>
            Authorised(http, tickets) ?? Results.Json(new { rows = rows.List() }));
        root.MapGet("/rows.csv", (HttpContext http, SessionTicketAuthenticator tickets, SheetRowStore rows) =>
            Authorised(http, tickets) ?? CsvFile(rows));
    }

    public static IResult CsvFile(SheetRowStore rows) =>
        Results.Text(SheetCsv.Write(rows.List()), "text/csv; charset=utf-8");

    /// <summary>Null when the caller is a signed-in administrator, otherwise the refusal to send.</summary>
    private static IResult? Authorised(HttpContext http, SessionTicketAuthenticator tickets)
    {
        var check = tickets.Check(http.Request.Headers["X-Authorization"].ToString());
        if (check.Status != SessionTicketStatus.Valid || check.Player is null) return Results.Unauthorized();
        return check.Player.HasRole(Roles.Administrator) ? null : Results.StatusCode(StatusCodes.Status403Forbidden);
    }
}
