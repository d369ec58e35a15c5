using Batik.App.Leaderboard;
using Batik.App.Shell;
using Batik.Engine.Core;

namespace Batik.App.Quiz;

/// <summary>The quiz subsystem's scenes: the quiz, the leaderboard and the sign-in scene the leaderboard falls back to.</summary>
public static class QuizScenes
{
    public static void Register()
    {
        SceneRegistry.Register(SceneNames.Quiz, QuizScene.Build);
        SceneRegistry.Register(SceneNames.Leaderboard, LeaderboardScene.Build);
        SceneRegistry.Register(SceneNames.Login, LoginScene.Build);
    }
}
