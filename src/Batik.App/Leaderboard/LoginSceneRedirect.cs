using Batik.App.Kernel;
using Batik.Engine.Core;

namespace Batik.App.Leaderboard;

/// <summary>Loads the lobby as soon as the sign-in scene opens.</summary>
public sealed class LoginSceneRedirect : Component
{
    protected override void Awake() => SceneManager.LoadScene(SceneNames.Lobby);
}
