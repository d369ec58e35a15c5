namespace Batik.Services.GameBackend.Api.Contracts;

public sealed class UpdateUserDataRequest
{
    /// <summary>Keys to set; a null value removes the key, as in the hosted API.</summary>
    public Dictionary<string, string?>? Data { get; init; }
    public List<string>? KeysToRemove { get; init; }
    /// <summary>"Private" (default) or "Public".</summary>
    public string? Permission { get; init; }
}
