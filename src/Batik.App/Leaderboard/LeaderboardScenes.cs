using Batik.App.Kernel;
using Batik.Engine.Core;

namespace Batik.App.Leaderboard;

/// <summary>The leaderboard and the sign-in scene it falls back to.</summary>
public static class LeaderboardScenes
{
    public static void Register()
    {
        SceneRegistry.Register(SceneNames.Leaderboard, scene => LeaderboardScene.Build(scene, BatikContext.Current));
        SceneRegistry.Register(SceneNames.Login, LoginScene.Build);
    }
}
