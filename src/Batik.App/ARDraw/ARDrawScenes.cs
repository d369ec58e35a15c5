using Batik.App.Kernel;
using Batik.Engine.Core;

namespace Batik.App.ARDraw;

/// <summary>Registers the tracing scene and the six motif scenes.</summary>
public static class ARDrawScenes
{
    public static void Register()
    {
        SceneRegistry.Register(ARDrawScene.Name, scene => ARDrawScene.Build(scene, BatikContext.Current));
        foreach (var entry in MotifScenes.All)
            SceneRegistry.Register(entry.SceneName, _ => MotifScene.Build(BatikContext.Current, entry));
    }
}
