using Batik.App.Kernel;
using Batik.Engine.Core;

namespace Batik.App.Shell;

/// <summary>A button component that returns to the AR scan scene.</summary>
public sealed class Back : Component
{
    public void Back_to_ARScene() => SceneManager.LoadScene(SceneNames.ArScan);
}
