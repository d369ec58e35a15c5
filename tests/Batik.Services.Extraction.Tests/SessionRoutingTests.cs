using System.Net;

namespace Batik.Services.Extraction.Tests;

/// <summary>
/// Several instances behind a balancer: a session lives in the memory of the instance that made it, and its
/// id names that instance so each of its requests can be sent there.
/// </summary>
public sealed class SessionRoutingTests : IAsyncLifetime
{
    private ImagingFixture _a = null!, _b = null!;
    private byte[] _png = null!;

    public async Task InitializeAsync()
    {
        _a = await ImagingFixture.StartAsync(new Dictionary<string, string?> { ["ImageBackend:Extraction:InstanceName"] = "east1" });
        _b = await ImagingFixture.StartAsync(new Dictionary<string, string?> { ["ImageBackend:Extraction:InstanceName"] = "west2" });
        using var photo = MotifPhoto.Fixtures(160, 120).First();
        _png = photo.Png();
    }

    public async Task DisposeAsync()
    {
        await _a.DisposeAsync();
        await _b.DisposeAsync();
    }

    [Fact]
    public async Task ASessionIdNamesItsInstanceAndAMisroutedRequestIsToldWhere()
    {
        string session = await _a.NewSession(_png);
        Assert.Matches("^east1\\.[0-9a-f]{32}$", session);
        Assert.Equal(HttpStatusCode.OK, (await _a.Tap(session, "opencv", 80, 60)).Status);

        var misrouted = await _b.Tap(session, "opencv", 80, 60);
        Assert.Equal(HttpStatusCode.MisdirectedRequest, misrouted.Status);
        Assert.Contains("'east1'", misrouted.Json.GetProperty("error").GetString());
        // An id of this instance that it does not hold is unknown, as before.
        Assert.Equal(HttpStatusCode.NotFound, (await _b.Tap("west2." + new string('0', 32), "opencv", 80, 60)).Status);
    }
}
