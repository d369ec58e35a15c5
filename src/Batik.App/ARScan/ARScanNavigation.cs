using Batik.App.Kernel;
using Batik.Engine;
using Batik.Engine.Core;

namespace Batik.App.ARScan;

/// <summary>The scan screen's ways out: back to the lobby's AR motif list, or on to tracing.</summary>
public sealed class ARScanNavigation : Component
{
    public void BackToLobby()
    {
        ARSceneController.SceneNavigationState.OpenARBatikListOnLobby = true;
        Log.Info("[AR SCAN] Kembali ke lobby (daftar motif AR)");
        SceneManager.LoadScene(SceneNames.Lobby);
    }

    public void StartARDrawScene()
    {
        Log.Info("[AR SCAN] Buka scene menggambar: " + SceneNames.ArDraw);
        SceneManager.LoadScene(SceneNames.ArDraw);
    }
}
