using Batik.App.ARScan;
using Batik.App.CameraSetup;
using Batik.App.Customization.Capture;
using Batik.App.Tests.ARScan;
using Batik.Engine.Core;
using Batik.Engine.Imaging;
using Batik.Engine.Settings;
using Batik.Engine.UI;
using Batik.Vision.Camera;
using Batik.Vision.Engine;

namespace Batik.App.Tests.CameraSetup;

/// <summary>One camera choice for the app: picked in one camera scene (scan, capture), opened by all of them (and the tracing scene); old per-scene settings carried over.</summary>
public class CameraSettingTests
{
    public static TheoryData<string?, string?, string?> OldSettings => new()
    {
        // the scan's old setting, the capture's old setting, the one choice read afterwards
        { null, "auto", "webcam" },
        { null, "webcam:/dev/video2", "webcam:2" },
        { null, "webcam:/dev/kamera", "webcam" },
        { null, "simulated", "simulated" },
        { null, "video:/data/kain.mp4", "video:/data/kain.mp4" },
        { null, "picture:/data/kain.jpg", "picture:/data/kain.jpg" },
        { null, "telescope:1", null },
        { "webcam:1", "simulated", "webcam:1" },
        { "rusak", "picture:/data/kain.jpg", "picture:/data/kain.jpg" },
        { null, null, null },
    };

    [Theory]
    [MemberData(nameof(OldSettings))]
    public void AnOldPerSceneChoiceIsCarriedOverOnceAndTheOldSettingsGo(string? scan, string? capture, string? carried)
    {
        using var t = new AppTestHost();
        if (scan != null) StoredSettings.SetString(CameraSetting.OldScanKey, scan);
        if (capture != null) StoredSettings.SetString(CameraSetting.OldCaptureKey, capture);
        StoredSettings.Save();
        t.Restart();

        Assert.Equal(carried, CameraSetting.Stored()?.ToString());
        Assert.False(StoredSettings.HasKey(CameraSetting.OldScanKey) || StoredSettings.HasKey(CameraSetting.OldCaptureKey));
        // Read once: an old value written again later (an older build on the same data) does not override.
        CameraSetting.Keep(CameraChoice.Simulated);
        StoredSettings.SetString(CameraSetting.OldCaptureKey, "webcam:/dev/video3");
        StoredSettings.Save();
        t.Restart();
        Assert.Equal("simulated", CameraSetting.Wanted().ToString());
    }

    public static TheoryData<string, string> Crossings => new()
    {
        // the scene the player picks in, the entry picked (with the photo through the picker)
        { "scan", "Foto…" },
        { "capture", "Foto…" },
        { "scan", "Simulasi" },
        { "capture", "Simulasi" },
    };

    [Theory]
    [MemberData(nameof(Crossings))]
    public async Task AChoiceMadeInOneCameraSceneIsTheOneTheOthersOpenWith(string pickedIn, string entry)
    {
        await using var rig = ScanRig(out var photo);
        // Start from the other source, so the pick is a real change.
        CameraSetting.Keep(entry == "Simulasi" ? CameraChoice.Picture(photo) : CameraChoice.Simulated);
        var expected = entry == "Simulasi" ? "Simulasi" : "Foto: " + Path.GetFileName(photo);

        Open(rig, pickedIn);
        var list = CameraDropdown();
        list.Value = list.Options.FindIndex(o => o.Text == entry);
        rig.Host.Step(2);
        if (entry == "Foto…") rig.Host.ClickObject("File_" + Path.GetFileName(photo));
        rig.Host.Step(3);
        Assert.Equal(expected, CameraDropdown().SelectedText);

        foreach (var other in new[] { "scan", "capture", "tracing" }.Where(s => s != pickedIn))
        {
            var source = Open(rig, other);
            Assert.IsType(entry == "Simulasi" ? typeof(SimulatedCameraSource) : typeof(StillPictureSource), source);
            // The tracing scene has no list of its own; it shows the cloth through the camera chosen elsewhere.
            if (other != "tracing") Assert.Equal(expected, CameraDropdown().SelectedText);
        }
        Assert.Equal(entry == "Simulasi" ? "simulated" : "picture:" + photo, StoredSettings.GetString(CameraSetting.SettingKey));
    }

    public static TheoryData<string, string, string> GoneDevices => new()
    {
        // the scene, the kept choice whose device or file is gone, how the scene says so
        { "scan", "webcam:5", "Webcam 5 tidak dapat dibuka; kamera simulasi dipakai." },
        { "scan", "picture:/tmp/batik-hilang/kain.png", "Berkas kain.png tidak ditemukan; kamera simulasi dipakai." },
        { "capture", "webcam:5", "KAMERA TIDAK ADA" },
        { "capture", "picture:/tmp/batik-hilang/kain.png", "KAMERA TIDAK ADA" },
    };

    [Theory]
    [MemberData(nameof(GoneDevices))]
    public async Task AChoiceWhoseDeviceIsGoneFallsBackAsEachSceneDoes(string scene, string kept, string said)
    {
        await using var rig = ScanRig(out _);
        CameraSetting.Keep(CameraChoice.Parse(kept));
        var source = Open(rig, scene);
        if (scene == "scan")
        {
            // The scan keeps going on the simulated cloth and says why.
            Assert.IsType<SimulatedCameraSource>(source);
            Assert.Equal("Simulasi", CameraDropdown().SelectedText);
            Assert.Equal(said, rig.Host.TextOf("Camera_Notice"));
        }
        else
        {
            // The capture names the camera it tried and offers to try again.
            var controller = GameObject.FindObjectOfType<UploadAndScanController>()!;
            Assert.True(rig.Host.RunUntil(() => controller.SubtitleText == said, 20), controller.SubtitleText);
            Assert.Equal("ULANGI", rig.Host.TextOf("Shutter_Button"));
            Assert.Equal(CameraChoice.Parse(kept).Label, CameraDropdown().SelectedText);
        }
        Assert.Equal(CameraChoice.Parse(kept).ToString(), StoredSettings.GetString(CameraSetting.SettingKey));
    }

    /// <summary>The scan rig, with the capture scene registered beside it and its options put back afterwards.</summary>
    private sealed class Rig(ARScanTestRig scan) : IAsyncDisposable
    {
        public Batik.Engine.Hosting.HeadlessHost Host => scan.Host;

        public async ValueTask DisposeAsync()
        {
            UploadAndScanSceneOptions.Reset();
            await scan.DisposeAsync();
        }
    }

    private static Rig ScanRig(out string photo)
    {
        var scan = ARScanTestRig.Start();
        ARScanTestRig.Choose(scan.Catalogue().First(m => m.nama == "Kawung"));
        var rig = new Rig(scan);
        var folder = Directory.CreateTempSubdirectory("batik-camera-").FullName;
        photo = Path.Combine(folder, "kain-meja.png");
        File.WriteAllBytes(photo, PictureCodec.EncodePng(Picture.Filled(320, 240, new Color32(90, 60, 40, 255))));
        StoredSettings.SetString(Batik.App.Gallery.GallerySettings.PicturesFolderKey, folder);
        // No webcam on this machine, whatever the test machine has plugged in.
        CameraSetting.DeviceFolder = folder;
        UploadAndScanSceneOptions.ClothPicture = Picture.Filled(64, 64, Color32.White);
        UploadAndScanScene.Register();
        return rig;
    }

    /// <summary>Opens the scene and returns the camera it opened once that is running.</summary>
    private static ICameraSource? Open(Rig rig, string scene)
    {
        if (scene is "scan" or "tracing")
        {
            rig.Host.LoadScene(scene == "scan" ? ARScanScene.Name : Batik.App.Kernel.SceneNames.ArDraw);
            rig.Host.Step(3);
            return ARSession.Instance!.Source;
        }
        rig.Host.LoadScene(UploadAndScanScene.Name);
        var controller = GameObject.FindObjectOfType<UploadAndScanController>()!;
        controller.requestedWidth = 320; controller.requestedHeight = 180;
        controller.cameraStartTimeoutSeconds = 60;
        rig.Host.RunUntil(() => controller.IsCameraReady || controller.SubtitleText.StartsWith("KAMERA", StringComparison.Ordinal), 30);
        return controller.Camera;
    }

    private static Dropdown CameraDropdown() => GameObject.Find("Camera_Dropdown")!.GetComponent<Dropdown>()!;
}
