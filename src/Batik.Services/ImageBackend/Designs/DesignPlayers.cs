using Batik.Services.Storage;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;

namespace Batik.Services.ImageBackend.Designs;

/// <summary>
/// The player a design request is made for, from "X-PlayFab-Session-Ticket" as the game backend vouches for it:
/// 401 for a missing, unknown or expired ticket, 503 when the game backend cannot be asked.
/// </summary>
public static class DesignPlayers
{
    public const string TicketHeader = "X-PlayFab-Session-Ticket";

    public static Task<StoragePlayer> RequireAsync(HttpContext http)
    {
        string ticket = http.Request.Headers[TicketHeader].ToString();
        if (ticket.Length == 0) throw StorageException.Unauthorized("the header \"X-PlayFab-Session-Ticket\" is required");
        return http.RequestServices.GetRequiredService<SessionTicketVerifier>().VerifyAsync(ticket, http.RequestAborted);
    }
}
