using System.Text.Json.Serialization;

namespace Batik.Services.GameBackend.Api.Contracts;

/// <summary>An account's title-level names and times; the ticket check sends the display name alone.</summary>
public sealed record UserTitleInfo(
    string? DisplayName,
    string? Created = null,
    string? FirstLogin = null,
    string? LastLogin = null,
    [property: JsonPropertyName("isBanned")] bool? IsBanned = null);
