namespace Batik.Services.GameBackend.Api.Contracts;

/// <summary>Answer of every sign-in operation.</summary>
public sealed record LoginResult(string SessionTicket, string PlayFabId, bool NewlyCreated, string? LastLoginTime);
