/*
 * Carries two JSON fields under fixed names; each stays null when the body omits it.
 */
using System.Text.Json.Serialization;

namespace Batik.Services.Storage;

/// <summary>Body of both server functions.</summary>
public sealed class EdgeRequest
{
    [JsonPropertyName("playFabSessionTicket")] public string? PlayFabSessionTicket { get; init; }
    [JsonPropertyName("path")] public string? Path { get; init; }
}
