namespace Batik.Services.GameBackend.Api.Contracts;

/// <summary>"User" and the elevated roles granted to the player.</summary>
public sealed record GetPlayerRolesResult(string PlayFabId, IReadOnlyList<string> Roles);
