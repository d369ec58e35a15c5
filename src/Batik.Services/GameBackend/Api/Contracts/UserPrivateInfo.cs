namespace Batik.Services.GameBackend.Api.Contracts;

/// <summary>What only the account itself (or a server) may see.</summary>
public sealed record UserPrivateInfo(string? Email);
