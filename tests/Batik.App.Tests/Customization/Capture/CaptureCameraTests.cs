/*
 * Runs the capture scene against the app-wide camera setting and checks that list, live source and
 * stored text agree. Two tests load the real scene with a folder of generated pictures; the last
 * works without a scene, on a temporary folder whose file names play the webcam nodes. The scene
 * tests store their settings and fill the static scene options before LoadScene, then reset the
 * options in a finally block so that the next test starts without them.
 */
using Batik.App.CameraSetup;
using Batik.App.Customization.Capture;
using Batik.Engine.Core;
using Batik.Engine.Imaging;
using Batik.Engine.Settings;
using Batik.Engine.UI;
using Batik.Vision.Camera;

namespace Batik.App.Tests.Customization.Capture;

/// <summary>The capture scene's side of the app's camera choice: the list, a photo picked as the camera, the kept choice.</summary>
public class CaptureCameraTests
{
    [Fact]
    public void APhotoChosenInTheCameraListBecomesTheLiveSourceAndIsKept()
    {
        using var t = new AppTestHost();
        string pictures = Path.Combine(t.DataDir, "Pictures");
        Directory.CreateDirectory(pictures);
        File.WriteAllBytes(Path.Combine(pictures, "kain-meja.png"), PictureCodec.EncodePng(Picture.Filled(320, 240, new Color32(90, 60, 40, 255))));
        StoredSettings.SetString(Batik.App.Gallery.GallerySettings.PicturesFolderKey, pictures);
        // The stored choice must be in place before the scene loads; the type check on the first
        // camera below relies on it.
        StoredSettings.SetString(CameraSetting.SettingKey, "simulated");
        UploadAndScanSceneOptions.ClothPicture = Picture.Filled(64, 64, Color32.White);
        UploadAndScanScene.Register();
        try
        {
            t.Host.LoadScene(UploadAndScanScene.Name);
            var controller = GameObject.FindObjectOfType<UploadAndScanController>()!;
            controller.requestedWidth = 320; controller.requestedHeight = 180;
            controller.cameraStartTimeoutSeconds = 60;
            // Waiting for the first camera before touching the list makes sure the later change of
            // source is a real switch, not the scene's first start.
            Assert.True(t.Host.RunUntil(() => controller.IsCameraReady));
            Assert.IsType<SimulatedCameraSource>(controller.Camera);

            var list = t.Host.FindActive("Camera_Dropdown").GetComponent<Dropdown>()!;
            Assert.Equal("Simulasi", list.SelectedText);
            // Kept from the time the simulated camera is live, to compare with the hint shown once
            // the photo has replaced it.
            string simulatedHint = t.Host.TextOf("Controls_Hint");
            list.Value = list.Options.FindIndex(o => o.Text == "Foto…");
            t.Host.Step(2);
            // Choosing the photo entry gives up the running camera while the file picker is open;
            // a new source exists only after a file is clicked.
            Assert.Null(controller.Camera);
            t.Host.ClickObject("File_kain-meja.png");

            Assert.True(t.Host.RunUntil(() => controller.IsCameraReady && controller.Camera is StillPictureSource));
            Assert.Equal("picture:" + Path.Combine(pictures, "kain-meja.png"), StoredSettings.GetString(CameraSetting.SettingKey));
            Assert.Equal("Foto: kain-meja.png", list.SelectedText);
            // The simulated cloth's keys are no longer offered: they do nothing to a photo.
            t.Host.Step(2);
            Assert.NotEqual(simulatedHint, t.Host.TextOf("Controls_Hint"));
            Assert.DoesNotContain("simulasi", t.Host.TextOf("Controls_Hint"), StringComparison.OrdinalIgnoreCase);
        }
        finally { UploadAndScanSceneOptions.Reset(); }
    }

    [Fact]
    public void PhotosOfOneSeriesWithLongNamesCanBeToldApartInTheList()
    {
        using var t = new AppTestHost();
        string pictures = Path.Combine(t.DataDir, "Pictures");
        Directory.CreateDirectory(pictures);
        // The two names differ only in the digits just before the extension, so a caption that cut
        // off its end would read the same for both.
        const string series = "kain-batik-koleksi-keraton-yogyakarta-motif-parang-";
        foreach (var n in new[] { "01", "02" })
            File.WriteAllBytes(Path.Combine(pictures, series + n + ".png"), PictureCodec.EncodePng(Picture.Filled(64, 48, new Color32(90, 60, 40, 255))));
        StoredSettings.SetString(Batik.App.Gallery.GallerySettings.PicturesFolderKey, pictures);
        // The second photo is the kept choice, so the caption must show its number without
        // anything being clicked.
        StoredSettings.SetString(CameraSetting.SettingKey, "picture:" + Path.Combine(pictures, series + "02.png"));
        UploadAndScanSceneOptions.ClothPicture = Picture.Filled(64, 64, Color32.White);
        UploadAndScanScene.Register();
        try
        {
            t.Host.LoadScene(UploadAndScanScene.Name);
            t.Host.Step(3);
            var list = t.Host.FindActive("Camera_Dropdown").GetComponent<Dropdown>()!;
            var caption = list.CaptionText!.Layout();
            // The name is cut in the middle to fit: its start, its number and its type stay readable.
            Assert.False(caption.Truncated, caption.VisibleText);
            Assert.StartsWith("Foto: kain", caption.VisibleText);
            Assert.EndsWith("-02.png", caption.VisibleText);
        }
        finally { UploadAndScanSceneOptions.Reset(); }
    }

    /// <summary>
    /// A plain "webcam" takes video2 when video2 and video4 are present, and falls back to the
    /// simulation when there is no node. A numbered webcam keeps its number even if its node is
    /// absent: "webcam:7" with only video2 still shows "Webcam 7".
    /// </summary>
    public static TheoryData<string, string, string> WebcamsListed => new()
    {
        // kept choice, webcam nodes present, what the list shows
        { "webcam", "", "Simulasi" },
        { "webcam", "video2,video4", "Webcam 2" },
        { "webcam:4", "video2,video4", "Webcam 4" },
        { "webcam:7", "video2", "Webcam 7" },
        { "simulated", "video2", "Simulasi" },
    };

    [Theory]
    [MemberData(nameof(WebcamsListed))]
    public void TheListNamesTheCameraTheSceneOpens(string kept, string nodes, string shown)
    {
        // Empty files named like device nodes are enough for CameraDevices.List, so the result
        // does not depend on the cameras of the machine. An empty node list leaves the folder
        // empty.
        var folder = Directory.CreateTempSubdirectory("batik-capture-cams-").FullName;
        foreach (var node in nodes.Split(',', StringSplitOptions.RemoveEmptyEntries)) File.WriteAllText(Path.Combine(folder, node), "");
        var webcams = CameraDevices.List(folder);
        Assert.Equal(shown, CaptureCameraMenu.Shown(CameraChoice.Parse(kept), webcams).Label);
        // The label and the simulation test are separate calls that must agree; otherwise the
        // scene could show one camera and behave as if it had another.
        Assert.Equal(shown == "Simulasi", CaptureCamera.IsSimulated(CameraChoice.Parse(kept), webcams));
    }
}
