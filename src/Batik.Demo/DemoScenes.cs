using Batik.Engine.Core;

namespace Batik.Demo;

/// <summary>The visual check screens: every widget on one screen, and the image tracker on the simulated camera.</summary>
public static class DemoScenes
{
    public static void Register()
    {
        SceneRegistry.Register(UiDemoScene.Name, UiDemoScene.Build);
        SceneRegistry.Register(TrackerDemoScene.Name, TrackerDemoScene.Build);
    }
}
