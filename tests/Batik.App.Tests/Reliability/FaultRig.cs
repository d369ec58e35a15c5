using Batik.Engine.Core;

namespace Batik.App.Tests.Reliability;

/// <summary>Fresh real services, the fault proxy in front of them, and a headless app run configured to go through it.</summary>
public sealed class FaultRig : IAsyncDisposable
{
    public LiveServices Services { get; }
    public FaultProxy Proxy { get; }
    public AppTestHost App { get; }

    private FaultRig(LiveServices services, FaultProxy proxy, AppTestHost app)
    {
        Services = services;
        Proxy = proxy;
        App = app;
    }

    public static async Task<FaultRig> Start(bool withCatalogue = true, Action<Scene>? scene = null)
    {
        var services = LiveServices.Start(withCatalogue);
        var proxy = await FaultProxy.Start(services.Running.BaseAddress);
        BatikApp.Configure(proxy.Route(services.Running.Manifest));
        return new FaultRig(services, proxy, new AppTestHost(scene));
    }

    public async ValueTask DisposeAsync()
    {
        App.Dispose();
        await Proxy.DisposeAsync();
        await Services.DisposeAsync();
    }
}
