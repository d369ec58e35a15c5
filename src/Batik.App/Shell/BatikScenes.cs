using Batik.Engine.Core;

namespace Batik.App.Shell;

/// <summary>Registers every scene of the app by name with the code that builds it.</summary>
public static class BatikScenes
{
    public const string Lobby = "Lobby_Scene";

    public static void RegisterAll()
    {
        SceneRegistry.Register(Lobby, scene => new GameObject("MainCanvas"));
        SceneRegistry.Register(Demo.UiDemoScene.Name, Demo.UiDemoScene.Build);
    }
}
