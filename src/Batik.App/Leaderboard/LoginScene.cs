using Batik.Engine.Core;

namespace Batik.App.Leaderboard;

/// <summary>
/// "Login_Scene": the sign-in lives on the lobby's sign-in board, so this scene only passes the player on to
/// "Lobby_Scene", which shows that board whenever no session is remembered.
/// </summary>
public static class LoginScene
{
    public static void Build(Scene scene) => new GameObject("LoginSceneRedirect").AddComponent<LoginSceneRedirect>();
}
