namespace Batik.Services.GameBackend.Api.Contracts;

/// <summary>The player behind a session ticket, as the server-to-server check reports them.</summary>
public sealed record TicketUserInfo(string PlayFabId, string? Username, UserTitleInfo TitleInfo, UserPrivateInfo PrivateInfo);
