/*
 * Runs the extraction panel against a small in-process web server whose answers the tests control.
 * InitializeAsync starts the server first, because its address is known only then, and configures
 * the app with it before creating the rig. The session route reports whatever _sessionSize holds
 * and records the key it was sent, while the tap route fails each time. One test breaks the
 * session itself, the other opens a good session and fails only the tap.
 */
using System.Collections.Concurrent;
using Batik.App.Kernel;
using Batik.Engine.UI;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;

namespace Batik.App.Tests.Customization;

/// <summary>
/// The extraction panel against a backend that misbehaves in ways the real one never does: a session of the
/// wrong size, a failing gateway. Also shows which client key the panel sends.
/// </summary>
public sealed class OddImageBackendTests : IAsyncLifetime
{
    /// <summary>
    /// Filled by the server's request handlers and read by the test, hence a concurrent collection.
    /// </summary>
    private readonly ConcurrentQueue<string> _keys = new();
    private WebApplication _odd = null!;
    private ExtractionRig _rig = null!;
    /// <summary>
    /// Read at each request, so a test can change it after the server has started. The default
    /// equals the rig's 1280x960 photo and gives a valid session.
    /// </summary>
    private (int Width, int Height) _sessionSize = (1280, 960);

    public async Task InitializeAsync()
    {
        var builder = WebApplication.CreateSlimBuilder();
        // Port 0 lets the system pick a free port; the real one is read from Urls after
        // StartAsync.
        builder.WebHost.UseUrls("http://127.0.0.1:0");
        _odd = builder.Build();
        _odd.MapPost("/imaging/v1/sessions", (HttpContext http) =>
        {
            _keys.Enqueue(http.Request.Headers["X-API-Key"].ToString());
            return Results.Json(new { session_id = "s1", width = _sessionSize.Width, height = _sessionSize.Height });
        });
        _odd.MapPost("/imaging/v1/sessions/{id}/tap", () => Results.Text("bad gateway", statusCode: 502));
        await _odd.StartAsync();
        BatikApp.Configure(new ServiceEndpoints { ImageBackend = _odd.Urls.First() + "/imaging/", ImageBackendKey = "kunci-operator" });
        _rig = new ExtractionRig(1280, 960);
    }

    public async Task DisposeAsync()
    {
        _rig.Dispose();
        await _odd.DisposeAsync();
    }

    [Fact]
    public void ASessionOfAnotherSizeLeavesThePanelWithoutASession()
    {
        // One row short of the photo, set before the panel opens and asks for its session.
        _sessionSize = (1280, 959);
        _rig.CommitPhoto();
        _rig.Navigation.OpenMenu(_rig.ExtractPanel);
        _rig.WaitForRequests();
        Assert.Equal("Ukuran backend 1280x959 tidak sama dengan gambar lokal 1280x960.", _rig.App.Host.TextOf("Status_Text"));
        Assert.False(_rig.Extract.IsBackendReady);
        Assert.False(_rig.Extract.tapCatcher!.RaycastTarget);
        Assert.True(_rig.App.Host.IsVisible("RETRY"));
        // Exactly one entry: the configured key was sent, and the refused session was not
        // requested again unasked.
        Assert.Equal(["kunci-operator"], _keys);
    }

    [Fact]
    public void AFailingTapSaysSoAndKeepsThePanelReadyForTheNextOne()
    {
        _rig.CommitPhoto();
        _rig.OpenExtraction();
        _rig.TapPixel(640, 480);
        Assert.Equal("Memproses tap gagal (HTTP 502): bad gateway", _rig.App.Host.TextOf("Status_Text"));
        // Unlike a refused session, a failed tap leaves the panel taking taps; only adding stays
        // off, as there is no mask.
        Assert.False(_rig.Extract.HasMaskResult);
        Assert.True(_rig.Extract.IsBackendReady);
        Assert.True(_rig.Extract.tapCatcher!.RaycastTarget);
        Assert.False(_rig.Extract.addButton!.Interactable);
    }
}
