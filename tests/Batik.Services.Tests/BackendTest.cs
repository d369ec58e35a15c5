namespace Batik.Services.Tests;

/// <summary>Base of the test classes: every test gets its own services process and database.</summary>
public abstract class BackendTest : IAsyncLifetime
{
    protected BackendTest(BackendFixture? backend = null) => B = backend ?? new BackendFixture();

    protected BackendFixture B { get; }

    public virtual Task InitializeAsync() => B.InitializeAsync();

    public virtual Task DisposeAsync() => B.DisposeAsync();
}
