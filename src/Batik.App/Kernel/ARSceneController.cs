using Batik.Engine.Core;

namespace Batik.App.Kernel;

/// <summary>
/// The AR scan scene's controller. Its return flag lives here so the lobby can read it without the AR scene;
/// the scan scene adds its behaviour in a part of its own.
/// </summary>
public partial class ARSceneController : Component
{
    public static class SceneNavigationState
    {
        /// <summary>Set by the AR scan scene's back button; the next lobby load reopens the AR motif list.</summary>
        public static bool OpenARBatikListOnLobby;
    }

    /// <summary>Both return flags start false in each app run.</summary>
    internal static void ResetRun()
    {
        SceneNavigationState.OpenARBatikListOnLobby = false;
        Kernel.SceneNavigationState.OpenARBatikListOnLobby = false;
    }
}
