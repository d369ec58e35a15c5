using Batik.Engine.Core;

namespace Batik.App.ARScan;

/// <summary>Registers the AR scan scene and the tracker demo.</summary>
public static class ARScanScenes
{
    public static void Register()
    {
        SceneRegistry.Register(ARScanScene.Name, ARScanScene.Build);
        SceneRegistry.Register(Demo.TrackerDemoScene.Name, Demo.TrackerDemoScene.Build);
    }
}
