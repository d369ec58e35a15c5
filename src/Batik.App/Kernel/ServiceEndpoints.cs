using System.Text.Json;

namespace Batik.App.Kernel;

/// <summary>
/// Addresses and client-side values of the outside services, read from the services.json that the local
/// services write (or that an operator writes to point the app at remote hosts).
/// </summary>
public sealed class ServiceEndpoints
{
    public string GameBackend { get; init; } = "";
    public string TitleId { get; init; } = "";
    public string Storage { get; init; } = "";
    public string StorageKey { get; init; } = "";
    public string ImageBackend { get; init; } = "";
    public string ImageBackendKey { get; init; } = "";
    public string Similarity { get; init; } = "";
    public string Sheet { get; init; } = "";
    /// <summary>The operator's dashboard page of the local services (empty for remote services that have none).</summary>
    public string Dashboard { get; init; } = "";

    /// <summary>The endpoints in use by this run (those of <see cref="BatikContext.Current"/>).</summary>
    public static ServiceEndpoints Current
    {
        get => BatikContext.Current.Endpoints;
        set => BatikContext.Current.Endpoints = value;
    }

    public static ServiceEndpoints FromValues(IReadOnlyDictionary<string, string> values)
    {
        string V(string key) => values.TryGetValue(key, out var v) ? v : "";
        return new ServiceEndpoints
        {
            GameBackend = V("gameBackend"), TitleId = V("titleId"), Storage = V("storage"), StorageKey = V("storageKey"),
            ImageBackend = V("imageBackend"), ImageBackendKey = V("imageBackendKey"), Similarity = V("similarity"), Sheet = V("sheet"),
            Dashboard = V("dashboard"),
        };
    }

    public static ServiceEndpoints Load(string servicesJsonPath)
    {
        var values = JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(servicesJsonPath))
                     ?? throw new JsonException($"{servicesJsonPath} holds no values");
        return FromValues(values);
    }
}
