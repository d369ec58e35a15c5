namespace Batik.App.Shell;

/// <summary>Holds the AR scan scene's own return flag, which the lobby start and a resumed guest session consume.</summary>
public class ARSceneController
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
        Shell.SceneNavigationState.OpenARBatikListOnLobby = false;
    }
}
