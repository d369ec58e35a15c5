/*
 * Sets up the capture scene for tests with a controllable camera and an empty scene in place of
 * the lobby. The constructor clears the flow session, points the gallery at its own folder and
 * installs a camera factory before the scene is loaded. Tests then step the host and read the
 * controller, or change the pose through the camera. Dispose undoes the static state and ends the
 * host last.
 */
using Batik.App.Customization;
using Batik.App.Customization.Capture;
using Batik.App.Gallery;
using Batik.App.Kernel;
using Batik.Engine.Core;
using Batik.Engine.Imaging;
using Batik.Engine.Settings;
using Batik.Vision.Camera;

namespace Batik.App.Tests.Customization.Capture;

/// <summary>The capture scene on a small simulated camera looking at a sample motif cloth, with a stand-in lobby.</summary>
internal sealed class CaptureRig : IDisposable
{
    public const string TestLobby = "Capture_Test_Lobby";
    public static readonly Picture Cloth = PictureCodec.DecodeFile(Path.Combine(Batik.Engine.Platform.Application.AssetsPath, "catalogue", "motifs", "kawung.png"))!;
    public static readonly SimulatedClothPose Framed = new(0, 0, 0.22, 0, 0, 0);

    public readonly AppTestHost T = new();
    public readonly string Pictures;
    /// <summary>
    /// Null until Load has run, so a test that passes loadScene: false must call Load before using
    /// it.
    /// </summary>
    public UploadAndScanController Controller = null!;
    public SimulatedCameraSource? Camera;

    public CaptureRig(SimulatedClothPose pose, bool loadScene = true)
    {
        CustomizationFlowSession.Clear();
        Pictures = Path.Combine(T.DataDir, "Pictures");
        Directory.CreateDirectory(Pictures);
        StoredSettings.SetString(GallerySettings.PicturesFolderKey, Pictures);
        // The factory runs when the scene asks for a source, not here. Each call replaces Camera
        // and starts again from the constructor's pose, so a pose set later by a test is lost when
        // a new source is made.
        UploadAndScanSceneOptions.SourceFactory = () =>
        {
            Camera = new SimulatedCameraSource(Cloth, 640, 360, 60, seed: 3, clothWidthMetres: 0.1, framesPerSecond: 30);
            Camera.SetPose(pose);
            return Camera;
        };
        UploadAndScanScene.Register();
        SceneRegistry.Register(TestLobby, _ => { });
        if (loadScene) Load();
    }

    public void Load()
    {
        T.Host.LoadScene(SceneNames.UploadAndScan);
        Controller = GameObject.FindObjectOfType<UploadAndScanController>()!;
        Controller.lobbySceneName = TestLobby;
        Controller.cameraStartTimeoutSeconds = 60;
    }

    public bool InLobby => Batik.Engine.Core.SceneManager.ActiveSceneName == TestLobby;

    /// <summary>Steps until the framing analysis has run at least this many more times.</summary>
    public bool RunAnalyses(int count, double seconds = 20)
    {
        int target = Controller.AnalysisCount + count;
        // A true result does not prove that the analyses ran: it also ends when the controller is
        // gone or a photo is taken, so callers check the state afterwards. IsAlive is asked first,
        // before the controller's other members are read.
        return T.Host.RunUntil(() => !Controller.IsAlive || Controller.AnalysisCount >= target || Controller.SelectedTexture != null, seconds);
    }

    public void Dispose()
    {
        UploadAndScanSceneOptions.Reset();
        CustomizationFlowSession.Clear();
        T.Dispose();
    }
}
