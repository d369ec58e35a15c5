using Batik.Services.GameBackend.Api;
using Batik.Services.GameBackend.Api.Contracts;
using Microsoft.AspNetCore.Routing;

namespace Batik.Services.GameBackend.Accounts;

/// <summary>Server-to-server operations, authorised by the server secret key (header "X-SecretKey").</summary>
public static class ServerOperations
{
    public static void Map(IEndpointRouteBuilder server)
    {
        server.MapOperation<AuthenticateSessionTicketRequest>("AuthenticateSessionTicket", ApiEndpoint.Caller.Server, AuthenticateSessionTicket);
        server.MapOperation<GetPlayerRolesRequest>("GetPlayerRoles", ApiEndpoint.Caller.Server, GetPlayerRoles);
    }

    /// <summary>Unknown and expired tickets are both errors (InvalidSessionTicket), so a careless caller cannot accept one.</summary>
    private static Task<object> AuthenticateSessionTicket(ApiCall call, AuthenticateSessionTicketRequest request)
    {
        if (string.IsNullOrEmpty(request.SessionTicket)) throw ApiErrors.InvalidParams("SessionTicket is required", "SessionTicket");
        var check = call.Service<SessionTicketAuthenticator>().Check(request.SessionTicket);
        if (check.Status != SessionTicketStatus.Valid) throw ApiErrors.InvalidSessionTicket(check.Status == SessionTicketStatus.Expired);
        var player = check.Player!;
        var user = new TicketUserInfo(player.PlayFabId, player.Username, new UserTitleInfo(player.DisplayName), new UserPrivateInfo(player.Email));
        return Task.FromResult<object>(new AuthenticateSessionTicketResult(user, IsSessionTicketExpired: false, player.Roles));
    }

    /// <summary>The roles a player holds now, for services that check a right again without a ticket.</summary>
    private static Task<object> GetPlayerRoles(ApiCall call, GetPlayerRolesRequest request)
    {
        if (string.IsNullOrEmpty(request.PlayFabId)) throw ApiErrors.InvalidParams("PlayFabId is required", "PlayFabId");
        if (call.Service<AccountStore>().Get(request.PlayFabId) is null) throw ApiErrors.AccountNotFound();
        return Task.FromResult<object>(new GetPlayerRolesResult(request.PlayFabId, call.Service<SessionTicketAuthenticator>().RolesOf(request.PlayFabId)));
    }
}
