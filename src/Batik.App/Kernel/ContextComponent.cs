using Batik.Engine.Core;

namespace Batik.App.Kernel;

/// <summary>
/// A component that works with the run's services or session. Its scene builder sets <see cref="context"/>;
/// a component added without a builder (a test, a component that creates itself) uses the run in progress.
/// </summary>
public abstract class ContextComponent : Component
{
    public BatikContext? context;

    protected BatikContext Context => context ?? BatikContext.Current;
}
