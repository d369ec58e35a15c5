/*
 * Drives the capture scene through CaptureRig and checks what the user reads and what is handed to
 * the next scene. Cloth poses decide the course: a framed cloth leads to an automatic photo and
 * the lobby, while a misframed one keeps the scene open for the gallery, reconnect and back tests.
 * Most waits are conditions polled by RunUntil with a time limit, since camera frames and analyses
 * arrive over several steps. The results are read from the controller, the host's log and the
 * static CustomizationFlowSession.
 */
using Batik.App.Customization;
using Batik.App.Customization.Capture;
using Batik.Engine.Imaging;
using Batik.Engine.UI;
using Batik.Vision.Camera;

namespace Batik.App.Tests.Customization.Capture;

public class UploadAndScanTests
{
    [Fact]
    public void AFramedClothHeldStillCountsUpAndIsPhotographedWithoutATouch()
    {
        using var rig = new CaptureRig(CaptureRig.Framed);
        var labels = new List<string>();
        Assert.True(rig.T.Host.RunUntil(() =>
        {
            // Only changes of the label are recorded, so the list is the sequence of messages.
            // IsAlive guards the reads, because the controller goes away with its scene when the
            // lobby loads.
            if (rig.Controller.IsAlive && (labels.Count == 0 || labels[^1] != rig.Controller.SubtitleText)) labels.Add(rig.Controller.SubtitleText);
            return rig.InLobby;
        }, 30), "no automatic photo; labels: " + string.Join(", ", labels));

        Assert.Contains("TAHAN 0%", labels);
        Assert.Contains("SIAP", labels);
        // The end of the hold is announced by SIAP, so the count never shows a full 100%.
        Assert.DoesNotContain("TAHAN 100%", labels);
        Assert.True(rig.T.Host.LogContains("[UploadAndScan] Foto kamera ditangkap pada ukuran 640x360 px (frame kamera 640x360 px)."));
        Assert.True(CustomizationFlowSession.ShouldOpenPerspectiveTransform);
        Assert.Equal((640, 360), (CustomizationFlowSession.SourceTexture!.Width, CustomizationFlowSession.SourceTexture.Height));
    }

    /// <summary>
    /// The third pose value acts as the distance: 0.4 is too far and 0.15 too near, while 0.22 in
    /// CaptureRig.Framed is accepted. Each row breaks one rule, so the expected advice is
    /// unambiguous.
    /// </summary>
    public static TheoryData<string, SimulatedClothPose, string> Misframed => new()
    {
        { "too small", new SimulatedClothPose(0, 0, 0.4, 0, 0, 0), "LEBIH DEKAT" },
        { "off centre", new SimulatedClothPose(0.05, 0, 0.2, 0, 0, 0), "POSISIKAN TENGAH" },
        { "too skewed", new SimulatedClothPose(0, 0, 0.2, 0, 50, 0), "RATAKAN KAMERA" },
        { "too close", new SimulatedClothPose(0, 0, 0.15, 0, 0, 0), "LEBIH JAUH" },
    };

    [Theory]
    [MemberData(nameof(Misframed))]
    public void AMisframedClothIsNamedAndNeverPhotographed(string _, SimulatedClothPose pose, string label)
    {
        using var rig = new CaptureRig(pose);
        var shown = new List<string>();
        int target = rig.Controller.AnalysisCount + 12;

        Assert.True(rig.T.Host.RunUntil(() =>
        {
            shown.Add(rig.Controller.SubtitleText);
            // The wait also ends on a photo or a lost controller, so that a wrong capture fails at
            // once in the checks below instead of running into the time limit.
            return !rig.Controller.IsAlive || rig.Controller.AnalysisCount >= target || rig.Controller.SelectedTexture != null;
        }, 20));

        Assert.Null(rig.Controller.SelectedTexture);
        Assert.False(rig.InLobby);
        Assert.Equal(label, rig.Controller.SubtitleText);
        // Once the advice is up, a noisy frame that loses the outline does not flash the search line over it.
        Assert.DoesNotContain("CARI BIDANG", shown.SkipWhile(text => text != label));
        Assert.Equal(rig.Controller.searchingGuideColor, rig.Controller.GuideColor);
        Assert.True(rig.T.Host.IsVisible("Shutter_Button"));
    }

    [Fact]
    public void TakingTheClothAwayGoesBackToSearchingAfterAFewAnalyses()
    {
        // A skewed cloth gives a lasting advice label without ever starting the hold, so there is
        // something to fall back from.
        using var rig = new CaptureRig(new SimulatedClothPose(0, 0, 0.2, 0, 50, 0));
        Assert.True(rig.T.Host.RunUntil(() => rig.Controller.SubtitleText == "RATAKAN KAMERA", 20));

        rig.Camera!.SetPose(new SimulatedClothPose(3, 0, 0.2, 0, 0, 0));

        // A few lost outlines are tolerated before the advice is dropped. Two analyses more than
        // that number leave room for one already under way when the pose changed.
        Assert.True(rig.RunAnalyses(UploadAndScanController.MissesBeforeSearching + 2));
        Assert.Equal("CARI BIDANG", rig.Controller.SubtitleText);
    }

    [Fact]
    public void MovingTheClothWhileHeldRestartsTheCount()
    {
        using var rig = new CaptureRig(CaptureRig.Framed);
        // With a hold of 30 seconds the photo is not due while the cloth is being moved.
        rig.Controller.stableAlignmentSeconds = 30;
        Assert.True(rig.T.Host.RunUntil(() => rig.Controller.SubtitleText.StartsWith("TAHAN ", StringComparison.Ordinal) && rig.Controller.SubtitleText != "TAHAN 0%", 20));

        // The shift is small enough for the cloth to stay well framed, so the restart comes from
        // the motion and not from an off-centre warning.
        rig.Camera!.SetPose(CaptureRig.Framed with { OffsetX = 0.012 });

        // The order matters: the label first asks for stillness, and only then does the count
        // begin again at 0%.
        Assert.True(rig.T.Host.RunUntil(() => rig.Controller.SubtitleText == "TAHAN STABIL", 20));
        Assert.True(rig.T.Host.RunUntil(() => rig.Controller.SubtitleText == "TAHAN 0%", 20));
    }

    [Fact]
    public void APhotoFromTheGalleryIsLoadedWithinTheSizeLimitAndHandedOver()
    {
        // The cloth is too far away to be photographed, so no automatic capture can end the scene
        // while the picker is in use.
        using var rig = new CaptureRig(new SimulatedClothPose(0, 0, 0.4, 0, 0, 0));
        string photo = Path.Combine(rig.Pictures, "kain-12mp.jpg");
        File.WriteAllBytes(photo, PictureCodec.EncodeJpeg(Picture.Filled(4000, 3000, new Color32(150, 110, 70, 255)), 80));
        Assert.True(rig.T.Host.RunUntil(() => rig.Controller.IsCameraReady));

        rig.T.Host.ClickObject("Upload_Button");
        rig.T.Host.Step(2);
        Assert.Equal(UploadAndScanController.PickTitle, rig.T.Host.TextOf("FilePicker_Title"));
        // The camera is given up as long as the picker is open.
        Assert.Null(rig.Controller.Camera);
        rig.T.Host.ClickObject("File_kain-12mp.jpg");
        Assert.True(rig.T.Host.RunUntil(() => rig.InLobby, 30));

        Assert.True(rig.T.Host.LogContains("[UploadAndScan] Gambar galeri dimuat pada ukuran 4000x3000 px."));
        // All 12 million pixels arrive: a picture of this size is within the limit and is not
        // scaled down.
        Assert.Equal((4000, 3000), (CustomizationFlowSession.SourceTexture!.Width, CustomizationFlowSession.SourceTexture.Height));
    }

    [Fact]
    public void ACancelledPickRestartsTheCameraAndAnUnreadablePictureSaysWhy()
    {
        using var rig = new CaptureRig(new SimulatedClothPose(0, 0, 0.4, 0, 0, 0));
        // Text under a picture's extension is offered by the picker and fails only when it is
        // decoded, which is the path under test.
        File.WriteAllText(Path.Combine(rig.Pictures, "rusak.png"), "no picture here");
        Assert.True(rig.T.Host.RunUntil(() => rig.Controller.IsCameraReady));

        rig.T.Host.ClickObject("Upload_Button");
        rig.T.Host.Step(2);
        rig.T.Host.ClickObject("FilePicker_Cancel");
        Assert.True(rig.T.Host.RunUntil(() => rig.Controller.IsCameraReady));

        rig.T.Host.ClickObject("Upload_Button");
        rig.T.Host.Step(2);
        rig.T.Host.ClickObject("File_rusak.png");
        Assert.True(rig.T.Host.RunUntil(() => rig.Controller.feedback!.ToastText.Length > 0));
        Assert.Equal("Gambar tidak dapat dibaca: rusak.png", rig.Controller.feedback!.ToastText);
        Assert.True(rig.T.Host.LogContains("[UploadAndScan] Gambar dari galeri gagal dimuat: "));
        // The camera comes back after a failed load just as it does after a cancel, and the scene
        // is not left.
        Assert.True(rig.T.Host.RunUntil(() => rig.Controller.IsCameraReady));
        Assert.False(rig.InLobby);
    }

    [Fact]
    public void ACameraThatStopsOffersUlangiAndTheShutterBringsItBack()
    {
        using var rig = new CaptureRig(new SimulatedClothPose(0, 0, 0.4, 0, 0, 0));
        Assert.True(rig.T.Host.RunUntil(() => rig.Controller.IsCameraReady));

        rig.Camera!.SimulateDisconnect();
        Assert.True(rig.T.Host.RunUntil(() => rig.Controller.SubtitleText == "KAMERA TERPUTUS", 20));
        var shutter = rig.T.Host.FindActive("Shutter_Button").GetComponent<Button>()!;
        // With the camera gone the shutter has to stay usable, because it doubles as the retry
        // button; its caption is what tells the two roles apart.
        Assert.True(shutter.Interactable);
        Assert.Equal("ULANGI", rig.T.Host.TextOf("Shutter_Button"));

        rig.T.Host.ClickObject("Shutter_Button");
        Assert.True(rig.T.Host.RunUntil(() => rig.Controller.IsCameraReady, 20));
        Assert.NotEqual("KAMERA TERPUTUS", rig.Controller.SubtitleText);
        Assert.Equal("FOTO", rig.T.Host.TextOf("Shutter_Button"));
    }

    [Fact]
    public void BackForgetsTheCustomizationAndLoadsTheLobbyOnce()
    {
        using var rig = new CaptureRig(new SimulatedClothPose(0, 0, 0.4, 0, 0, 0));
        // A stored picture gives the back button something to forget; without it the last check
        // would hold from the start.
        CustomizationFlowSession.SetSourceImage(Picture.Filled(4, 4, Color32.White));
        int loads = 0;
        Batik.Engine.Core.SceneManager.SceneLoaded += Count;
        try
        {
            rig.Controller.HandleBackButton();
            // The second press comes before any step, while the first scene change may still be
            // pending, and must not cause another load.
            rig.Controller.HandleBackButton();
            rig.T.Host.Step(3);
        }
        finally { Batik.Engine.Core.SceneManager.SceneLoaded -= Count; }
        Assert.Equal(1, loads);
        Assert.True(rig.InLobby);
        Assert.False(CustomizationFlowSession.HasSourceImage);

        void Count(Batik.Engine.Core.Scene s) { if (s.Name == CaptureRig.TestLobby) loads++; }
    }
}
