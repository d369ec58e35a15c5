namespace Batik.Services.GameBackend.Api.Contracts;

/// <summary>
/// An account as GetAccountInfo shows it. <see cref="PrivateInfo"/> and <see cref="CustomIdInfo"/> are left
/// out (null) when another player asks; custom ids themselves are stored hashed and never returned.
/// </summary>
public sealed record UserAccountInfo(
    string PlayFabId,
    string Created,
    string? Username,
    UserTitleInfo TitleInfo,
    UserPrivateInfo? PrivateInfo = null,
    EmptyResult? CustomIdInfo = null);
