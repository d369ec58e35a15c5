using System.Net;
using System.Text.Json;

namespace Batik.Services.Tests;

/// <summary>One answer of the game backend: HTTP status and the parsed envelope.</summary>
public sealed record ApiReply(HttpStatusCode Status, JsonElement Body)
{
    public JsonElement Data => Body.GetProperty("data");
    public string? Error => Body.TryGetProperty("error", out var e) ? e.GetString() : null;
    public bool Ok => Status == HttpStatusCode.OK && Body.GetProperty("code").GetInt32() == 200;

    /// <summary>The server function's Error name from an ExecuteCloudScript answer, or null when it succeeded.</summary>
    public string? ScriptError => Ok && Data.TryGetProperty("Error", out var e) ? e.GetProperty("Error").GetString() : null;

    public ApiReply EnsureOk()
    {
        Assert.True(Ok, $"expected success, got {(int)Status}: {Body}");
        return this;
    }
}
