using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;

namespace Batik.Bench.Backend;

/// <summary>
/// The baseline of the backend figures: a minimal-API endpoint on loopback that answers every POST with the same
/// 200-byte JSON, in the bench's own process, on the same Kestrel and HTTP client as the services.
/// </summary>
public sealed class BareEndpoint : IAsyncDisposable
{
    private static readonly string Answer =
        """{"code":200,"status":"OK","data":{"PlayFabId":"0123456789ABCDEF","Data":{"score_bench":{"Value":"12345","LastUpdated":"2026-12-24T09:00:00.000Z","Permission":"Private"}},"DataVersion":7}}""";

    private readonly WebApplication _app;

    private BareEndpoint(WebApplication app, string url)
    {
        _app = app;
        Url = url;
    }

    public string Url { get; }

    public static async Task<BareEndpoint> StartAsync()
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.WebHost.UseUrls("http://127.0.0.1:0");
        builder.Logging.SetMinimumLevel(LogLevel.Warning);
        var app = builder.Build();
        app.MapPost("/bare", () => Results.Text(Answer, "application/json; charset=utf-8"));
        await app.StartAsync();
        return new BareEndpoint(app, app.Urls.First() + "/bare");
    }

    public async ValueTask DisposeAsync()
    {
        await _app.StopAsync();
        await _app.DisposeAsync();
    }
}
