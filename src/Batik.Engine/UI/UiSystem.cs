using Batik.Engine.Hosting;

namespace Batik.Engine.UI;

/// <summary>Installs the UI's frame system and clears its static state when a host starts.</summary>
public static class UiSystem
{
    private static bool _hooked;

    public static void EnsureInstalled()
    {
        EngineLoop.AddSystem(new EventSystem());
        if (_hooked) return;
        _hooked = true;
        EngineLoop.OnReset(() =>
        {
            EventSystem.ResetState();
            Canvas.ResetAll();
            BackHandler.ResetAll();
            Rendering.Camera.ResetAll();
            Rendering.RenderBackend.ResetAll();
        });
    }
}
