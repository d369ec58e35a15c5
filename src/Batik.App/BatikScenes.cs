using Batik.App.Kernel;
using Batik.Engine.Core;

namespace Batik.App;

/// <summary>Registers every scene of the app by name with the code that builds it.</summary>
public static class BatikScenes
{
    public const string Lobby = SceneNames.Lobby;

    public static void RegisterAll()
    {
        // Each subsystem registers its own scenes; one line each.
        Shell.LobbyScene.Register();
        Quiz.QuizScenes.Register();
        Leaderboard.LeaderboardScenes.Register();
        ARScan.ARScanScenes.Register();
        Customization.Capture.UploadAndScanScene.Register();
        ARDraw.ARDrawScenes.Register();

        // Scenes no subsystem has built yet still open, as a themed placeholder with a way back.
        PlaceholderScene.RegisterMissing(SceneNames.All);
    }
}
