namespace Batik.App.Shell;

public static class ARSceneController
{
    public static class SceneNavigationState
    {
        public static bool OpenARBatikListOnLobby;
    }
}
