using Batik.App.Kernel;
using Batik.Engine.Core;

namespace Batik.App.Shell;

/// <summary>Reopens the AR motif list when the AR tracing scene asked for it on its way back to the lobby.</summary>
public sealed class LobbyReturnHandler : Component
{
    public GameObject? mainMenuPanel;
    public GameObject? arBatikListPanel;

    protected override void Start()
    {
        if (!SceneNavigationState.OpenARBatikListOnLobby) return;
        SceneNavigationState.OpenARBatikListOnLobby = false;
        mainMenuPanel?.SetActive(false);
        arBatikListPanel?.SetActive(true);
    }
}
