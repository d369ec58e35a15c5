using Batik.App.Backend;
using Batik.App.Kernel;
using Batik.Engine.Core;

namespace Batik.App.Tests;

/// <summary>Base of tests that run the app headless against fresh real local services.</summary>
public abstract class LiveAppTest : IAsyncLifetime
{
    protected LiveServices Services { get; private set; } = null!;
    protected AppTestHost App { get; set; } = null!;
    protected static GameBackendClient Client => GameBackendClient.Instance;

    /// <summary>False starts the services with empty storage (no sample catalogue).</summary>
    protected virtual bool WithCatalogue => true;

    /// <summary>A scene the test builds, started with the engine; none by default.</summary>
    protected virtual Action<Scene>? StartScene => null;

    public virtual Task InitializeAsync()
    {
        Services = LiveServices.Start(WithCatalogue);
        BatikApp.Configure(Services.Endpoints);
        App = new AppTestHost(StartScene);
        return Task.CompletedTask;
    }

    public virtual async Task DisposeAsync()
    {
        App.Dispose();
        await Services.DisposeAsync();
    }
}
