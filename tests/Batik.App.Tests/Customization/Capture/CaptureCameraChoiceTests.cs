/*
 * Checks the text form in which the capture scene's camera choice is stored, and one run through
 * the scene that changes it. The theories parse a text into kind, target and label, and expect
 * text that cannot be used to become the automatic choice. The scene test starts from a stored
 * simulated camera, picks a photo through the camera list, and then reads the setting back. The
 * scene options are static, so they are set before the scene loads and reset in a finally block.
 */
using Batik.App.Customization.Capture;
using Batik.Engine.Core;
using Batik.Engine.Imaging;
using Batik.Engine.Settings;
using Batik.Engine.UI;
using Batik.Vision.Camera;

namespace Batik.App.Tests.Customization.Capture;

public class CaptureCameraChoiceTests
{
    [Theory]
    [InlineData("auto", CameraSourceKind.Auto, "", "Kamera otomatis")]
    [InlineData("webcam:/dev/video2", CameraSourceKind.Webcam, "/dev/video2", "Webcam video2")]
    [InlineData("simulated", CameraSourceKind.Simulated, "", "Simulasi kain")]
    [InlineData("video:/data/kain.mp4", CameraSourceKind.VideoFile, "/data/kain.mp4", "Video: kain.mp4")]
    [InlineData("picture:/data/kain.jpg", CameraSourceKind.StillPicture, "/data/kain.jpg", "Foto: kain.jpg")]
    public void TheStoredTextNamesTheCameraAndReadsBackTheSame(string text, CameraSourceKind kind, string target, string label)
    {
        var choice = CaptureCameraChoice.Parse(text);
        Assert.Equal((kind, target, label), (choice.Kind, choice.Target, choice.Label));
        Assert.Equal(text, choice.ToString());
    }

    /// <summary>
    /// Three ways to fail: no text, a known kind without its target, and an unknown kind. None of
    /// them throws.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("video:")]
    [InlineData("telescope:1")]
    public void AnythingElseIsTheAutomaticChoice(string text) => Assert.Equal(CaptureCameraChoice.Auto, CaptureCameraChoice.Parse(text));

    [Fact]
    public void APhotoChosenInTheCameraListBecomesTheLiveSourceAndIsKept()
    {
        using var t = new AppTestHost();
        string pictures = Path.Combine(t.DataDir, "Pictures");
        Directory.CreateDirectory(pictures);
        File.WriteAllBytes(Path.Combine(pictures, "kain-meja.png"), PictureCodec.EncodePng(Picture.Filled(320, 240, new Color32(90, 60, 40, 255))));
        // The folder and the camera choice have to be stored before LoadScene, because the scene
        // opens its camera from them.
        StoredSettings.SetString(Batik.App.Gallery.GallerySettings.PicturesFolderKey, pictures);
        StoredSettings.SetString(CaptureCameraChoice.SettingKey, "simulated");
        UploadAndScanSceneOptions.ClothPicture = Picture.Filled(64, 64, Color32.White);
        UploadAndScanScene.Register();
        try
        {
            t.Host.LoadScene(UploadAndScanScene.Name);
            var controller = GameObject.FindObjectOfType<UploadAndScanController>()!;
            controller.requestedWidth = 320; controller.requestedHeight = 180;
            controller.cameraStartTimeoutSeconds = 60;
            Assert.True(t.Host.RunUntil(() => controller.IsCameraReady));
            Assert.IsType<SimulatedCameraSource>(controller.Camera);

            var list = t.Host.FindActive("Camera_Dropdown").GetComponent<Dropdown>()!;
            // Setting the value by code stands for the user's pick. The entry is looked up by its
            // text, so the test does not depend on its position.
            list.Value = list.Options.FindIndex(o => o.Text == "Foto…");
            t.Host.Step(2);
            t.Host.ClickObject("File_kain-meja.png");

            // Readiness alone could still describe the earlier simulated camera, so the wait also
            // asks for the new source type.
            Assert.True(t.Host.RunUntil(() => controller.IsCameraReady && controller.Camera is StillPictureSource));
            Assert.Equal("picture:" + Path.Combine(pictures, "kain-meja.png"), StoredSettings.GetString(CaptureCameraChoice.SettingKey));
            Assert.Equal("Foto: kain-meja.png", list.SelectedText);
        }
        finally { UploadAndScanSceneOptions.Reset(); }
    }
}
