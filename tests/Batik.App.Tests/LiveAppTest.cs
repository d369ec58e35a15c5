using Batik.App.Backend;
using Batik.App.Kernel;

namespace Batik.App.Tests;

/// <summary>Base of tests that run the app headless against fresh real local services.</summary>
public abstract class LiveAppTest : IAsyncLifetime
{
    protected LiveServices Services { get; private set; } = null!;
    protected AppTestHost App { get; set; } = null!;
    protected static GameBackendClient Client => GameBackendClient.Instance;

    public virtual Task InitializeAsync()
    {
        Services = LiveServices.Start();
        BatikApp.Configure(Services.Endpoints);
        App = new AppTestHost();
        return Task.CompletedTask;
    }

    public virtual async Task DisposeAsync()
    {
        App.Dispose();
        await Services.DisposeAsync();
    }
}
