/*
 * Follows an artist from the lobby into the capture scene and back, with sign-in and scene changes
 * running for real and only the camera simulated. UseSimulatedCloth must come before the lobby
 * starts, since it clears the session and installs the camera factory that the capture scene calls
 * later. One test lets the framed cloth trigger the photo and expects it in the perspective panel;
 * the other leaves early and expects the empty panel. Both reset the static scene options and the
 * session in a finally block.
 */
using Batik.App.Customization;
using Batik.App.Customization.Capture;
using Batik.App.Customization.Squaring;
using Batik.App.Kernel;
using Batik.App.Tests.Shell;
using Batik.Engine.Core;
using Batik.Engine.Imaging;
using Batik.Engine.UI;
using Batik.Vision.Camera;

namespace Batik.App.Tests.Customization;

/// <summary>The customization from the artist's lobby through the capture scene and back, on the real services.</summary>
public class CaptureJourneyTests
{
    [Fact]
    public async Task AnArtistPhotographsAClothAndTheLobbyOpensItInThePerspectivePanel()
    {
        // Square on, centred and at a fitting distance, so the photo is taken without a press of
        // the shutter.
        UseSimulatedCloth(new SimulatedClothPose(0, 0, 0.22, 0, 0, 0));
        try
        {
            await using var run = SignedInArtist("ratna@batik.id");
            run.Host.ClickObject("ArtistCustomize_Button");
            Assert.True(run.Visible(SquaringPanel.PanelName));
            Assert.True(run.Visible("Perspective_Empty"));

            run.Host.ClickObject("Perspective_Capture_Button");
            Assert.True(run.WaitFor(() => SceneManager.ActiveSceneName == SceneNames.UploadAndScan));
            // Nothing is clicked in between: the return to the lobby is itself the sign that the
            // automatic photo was taken. The longer limit covers camera start, framing and hold.
            Assert.True(run.WaitFor(() => SceneManager.ActiveSceneName == SceneNames.Lobby, 40), "the capture never handed over");
            run.Host.Step(3);

            Assert.True(run.WaitFor(() => run.Visible("Artist_CustomizeBoard") && run.Host.LogContains("[CustomizationFlow] Membuka PrespectiveTransform_Panel.")));
            Assert.False(run.Visible("Artist_MainMenu"));
            var panel = GameObject.FindObjectOfType<PerspectiveTransformController>()!;
            // The size equals the simulated camera's frame, so the panel holds the captured
            // picture at full size.
            Assert.Equal((640, 360), (panel.CurrentTexture!.Width, panel.CurrentTexture.Height));
            Assert.False(run.Visible("Perspective_Empty"));
            run.Screenshot("cusa-lobby-perspective.png");
        }
        finally
        {
            UploadAndScanSceneOptions.Reset();
            CustomizationFlowSession.Clear();
        }
    }

    [Fact]
    public async Task LeavingTheCaptureWithoutAPhotoGoesBackToTheSquaringPanel()
    {
        // Off centre and far: no automatic photo while the test leaves.
        UseSimulatedCloth(new SimulatedClothPose(0.3, 0, 0.6, 0, 0, 0));
        try
        {
            await using var run = SignedInArtist("sekar@batik.id");
            run.Host.ClickObject("ArtistCustomize_Button");
            run.Host.ClickObject("Perspective_Capture_Button");
            Assert.True(run.WaitFor(() => SceneManager.ActiveSceneName == SceneNames.UploadAndScan));
            run.Host.Step(3);
            run.Host.ClickObject("Back_Button");
            Assert.True(run.WaitFor(() => SceneManager.ActiveSceneName == SceneNames.Lobby));

            // The lobby must remember where the artist came from; with no photo pending it opens
            // the squaring panel again, not the menu.
            Assert.True(run.WaitFor(() => run.Visible(SquaringPanel.PanelName)));
            Assert.False(run.Visible("Artist_MainMenu"));
            Assert.True(run.Visible("Perspective_Empty"));
            run.Screenshot("cap-back-squaring.png");
            // Once the artist has left the board, a later lobby load opens the artist's menu as before.
            run.Host.ClickObject("Perspective_Back_Button");
            Assert.True(run.WaitFor(() => run.Visible("Artist_MainMenu")));
            // Loads the lobby again without a capture, to show that the return to the panel was
            // used up and does not repeat.
            SceneManager.LoadScene(SceneNames.Lobby);
            run.Host.Step(3);
            Assert.True(run.WaitFor(() => run.Visible("Artist_MainMenu")));
        }
        finally
        {
            UploadAndScanSceneOptions.Reset();
            CustomizationFlowSession.Clear();
        }
    }

    private static void UseSimulatedCloth(SimulatedClothPose pose)
    {
        // A picture left by an earlier test would fill the panel, and the checks for its empty
        // state would fail.
        CustomizationFlowSession.Clear();
        UploadAndScanScene.Register();
        // The factory is called by the scene, once a controller exists; looking for the controller
        // any earlier would find none.
        UploadAndScanSceneOptions.SourceFactory = () =>
        {
            // The controller reads its start timeout right after this call: a busy machine gets a generous one.
            GameObject.FindObjectOfType<UploadAndScanController>(includeInactive: true)!.cameraStartTimeoutSeconds = 60;
            var camera = new SimulatedCameraSource(CaptureRigCloth(), 640, 360, 60, seed: 5, clothWidthMetres: 0.1);
            camera.SetPose(pose);
            return camera;
        };
    }

    /// <summary>
    /// The account gets its role before signing in, because the role decides which menu the lobby
    /// opens. The run is returned only once that menu is up, and the caller disposes it.
    /// </summary>
    private static LobbyRun SignedInArtist(string email)
    {
        var run = LobbyRun.Start();
        run.Services.RegisterWithRole(email, "Rahasia-123", "Batik Artist");
        run.SignIn(email, "Rahasia-123");
        Assert.True(run.WaitForCanvas("Artist_MainMenu"));
        return run;
    }

    /// <summary>
    /// Reads only the static picture. Creating a CaptureRig would start a second test host and
    /// replace the camera factory.
    /// </summary>
    private static Picture CaptureRigCloth() => Capture.CaptureRig.Cloth;
}
