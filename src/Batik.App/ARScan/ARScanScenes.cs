/*
 * Ties the scene's name to its builder; the lambda reads BatikContext.Current at each build, not
 * at registration.
 */
using Batik.App.Kernel;
using Batik.Engine.Core;

namespace Batik.App.ARScan;

/// <summary>Registers the AR scan scene.</summary>
public static class ARScanScenes
{
    public static void Register() => SceneRegistry.Register(ARScanScene.Name, scene => ARScanScene.Build(scene, BatikContext.Current));
}
