namespace Batik.App.Kernel;

/// <summary>Return flag of the AR tracing scene: the next lobby load reopens the AR motif list.</summary>
public static class SceneNavigationState
{
    public static bool OpenARBatikListOnLobby;
}
