/*
 * Checks how a camera choice is written, stored and turned into the scan's source. The parsing
 * tests need no scene; the others prepare a rig through Scan, set the device folder, videos folder
 * or command-line choice, and only then load the scene that uses them. They compare the drop-down,
 * the type of the session's Source and the notice, because the camera asked for and the one really
 * opened can differ.
 */
using Batik.App.ARScan;
using Batik.App.CameraSetup;
using Batik.App.Catalogue;
using Batik.Engine.Core;
using Batik.Engine.Settings;
using Batik.Engine.UI;
using Batik.Vision.Camera;
using Batik.Vision.Engine;

namespace Batik.App.Tests.ARScan;

/// <summary>The scan scene's side of the app's camera choice: the drop-down, the stored setting, files through the picker, and what is really shown.</summary>
public class CameraChoiceTests
{
    /// <summary>
    /// Pairs of text given and text written back. The kind is read without regard to case, so
    /// WEBCAM:0 returns as webcam:0, while a plain webcam stays without a number.
    /// </summary>
    public static TheoryData<string, string> WrittenForms => new()
    {
        { "simulated", "simulated" },
        { "webcam", "webcam" },
        { "webcam:2", "webcam:2" },
        { "WEBCAM:0", "webcam:0" },
        { "video:/tmp/kain.avi", "video:/tmp/kain.avi" },
        { "picture:/tmp/kain.png", "picture:/tmp/kain.png" },
    };

    [Theory]
    [MemberData(nameof(WrittenForms))]
    public void TheWrittenFormReadsBack(string text, string written)
        => Assert.Equal(written, CameraChoice.Parse(text).ToString());

    /// <summary>
    /// One case for each way to fail: nothing at all, a number that is none, a negative one, a
    /// missing path, an unknown kind, and an argument for a kind that takes none.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("webcam:x")]
    [InlineData("webcam:-1")]
    [InlineData("video:")]
    [InlineData("foto:/tmp/a.png")]
    [InlineData("simulated:1")]
    public void AnUnknownFormNamesTheKnownOnes(string text)
        => Assert.Contains(CameraChoice.Usage, Assert.Throws<ArgumentException>(() => CameraChoice.Parse(text)).Message);

    /// <summary>
    /// Looked up at each use, since loading the scene again replaces the object.
    /// </summary>
    private static Dropdown CameraDropdown() => GameObject.Find("Camera_Dropdown")!.GetComponent<Dropdown>()!;

    /// <summary>
    /// Prepares the rig, the choice and an empty temporary folder but does not load the scene, so
    /// the caller can still set up the camera. The caller has to dispose the rig.
    /// </summary>
    private static async Task<(ARScanTestRig Rig, MotifItem Motif, string Folder)> Scan(Action? before = null)
    {
        var rig = ARScanTestRig.Start();
        var kawung = rig.Catalogue().First(m => m.nama == "Kawung");
        ARScanTestRig.Choose(kawung);
        var folder = Directory.CreateTempSubdirectory("batik-camera-").FullName;
        before?.Invoke();
        await Task.CompletedTask;
        return (rig, kawung, folder);
    }

    /// <summary>
    /// Content is kept under the motif's id, so true means that the picture from the camera was
    /// recognised as this motif. Gives up after RunPaced's default of 20 s.
    /// </summary>
    private static bool ContentOnCloth(ARScanTestRig rig, MotifItem motif)
        => rig.RunPaced(() => ARScanTestRig.Find<ARDynamicSpawnManager>().spawnedObjects.GetValueOrDefault(motif.batikId)?.GetComponent<ARMotifView>()?.LoadedPicture != null);

    [Fact]
    public async Task WithoutAWorkingWebcamTheSimulatedClothIsShownAndTheListOffersEverySource()
    {
        var (rig, _, folder) = await Scan();
        await using var _ = rig;
        // A device node that is no camera: listed, but it does not open.
        File.WriteAllText(Path.Combine(folder, "video0"), "");
        // With the test's own folder the list has one webcam, whatever devices the machine has;
        // the number in its label comes from the file name.
        CameraSetting.DeviceFolder = folder;
        rig.LoadScan();
        rig.Host.Step(3);

        var dropdown = CameraDropdown();
        Assert.Equal(new[] { "Webcam 0", "Video…", "Foto…", "Simulasi" }, dropdown.Options.Select(o => o.Text));
        Assert.Equal("Simulasi", dropdown.SelectedText);
        Assert.IsType<SimulatedCameraSource>(ARSession.Instance!.Source);
        Assert.True(rig.Host.IsVisible("SimulatedCloth_Dropdown"));

        rig.Host.ClickObject("Camera_Dropdown");
        Assert.True(dropdown.IsExpanded);
        rig.SaveScreen(Path.Combine(Path.GetTempPath(), "hard-camera-dropdown.png"));

        // A webcam asked for by number that does not open falls back, and says so.
        rig.Host.ClickObject("Item 0: Webcam 0");
        rig.Host.Step(3);
        // The setting keeps what was asked for, while the drop-down shows what is really running.
        Assert.Equal("webcam:0", StoredSettings.GetString(CameraSetting.SettingKey));
        Assert.Equal("Simulasi", CameraDropdown().SelectedText);
        Assert.Equal("Webcam 0 tidak dapat dibuka; kamera simulasi dipakai.", rig.Host.TextOf("Camera_Notice"));
    }

    [Fact]
    public async Task AVideoPickedFromTheVideosFolderBecomesTheCameraAndItsClothIsRecognised()
    {
        var (rig, kawung, folder) = await Scan();
        await using var _ = rig;
        var video = ClothSceneFixture.WriteVideo(ShippedCatalogue.PictureOf(kawung)!, folder);
        // Points the picker at the folder with the written video.
        StoredSettings.SetString("Gallery.VideosFolder", folder);
        rig.LoadScan();
        rig.Host.Step(3);

        rig.Host.ClickObject("Camera_Dropdown");
        rig.Host.ClickObject("Item 0: Video…");
        Assert.True(rig.RunPaced(() => rig.Host.IsVisible("File_kain-meja.avi")), "the picker does not list the video");
        // Opening the picker changes nothing yet: the running source stays until a file is picked.
        Assert.Equal("Simulasi", CameraDropdown().SelectedText);
        // Esc leaves the picker and keeps the scan; the next pick goes through.
        rig.Host.PressKey(Batik.Engine.Input.Key.Escape);
        // With the picker open, Esc closes only the picker; with none open, at the end of this
        // test, the same key leaves the scene.
        Assert.False(rig.Host.IsVisible("FilePicker_Canvas"));
        Assert.Equal(ARScanScene.Name, SceneManager.ActiveSceneName);
        rig.Host.ClickObject("Camera_Dropdown");
        rig.Host.ClickObject("Item 0: Video…");
        Assert.True(rig.RunPaced(() => rig.Host.IsVisible("File_kain-meja.avi")), "the picker does not list the video");
        rig.Host.ClickObject("File_kain-meja.avi");
        rig.Host.Step(3);

        // The setting holds the full path, which the next scan needs to open the file; the
        // drop-down shows just the file name.
        Assert.Equal("video:" + video, StoredSettings.GetString(CameraSetting.SettingKey));
        Assert.Equal("Video: kain-meja.avi", CameraDropdown().SelectedText);
        Assert.IsType<VideoFileSource>(ARSession.Instance!.Source);
        Assert.False(rig.Host.IsVisible("SimulatedCloth_Dropdown"));
        Assert.True(ContentOnCloth(rig, kawung), "the motif in the video was not recognised");
        rig.SaveScreen(Path.Combine(Path.GetTempPath(), "hard-camera-video.png"));

        // The choice is kept: the next scan opens on the same video. Esc goes back to the lobby.
        rig.LoadScan();
        rig.Host.Step(2);
        Assert.Equal("Video: kain-meja.avi", CameraDropdown().SelectedText);
        rig.Host.PressKey(Batik.Engine.Input.Key.Escape);
        rig.Host.Step(2);
        Assert.NotEqual(ARScanScene.Name, SceneManager.ActiveSceneName);
    }

    [Fact]
    public async Task AStillPhotoNamedForTheRunIsScannedAndAMissingFileFallsBack()
    {
        var (rig, kawung, folder) = await Scan();
        await using var _ = rig;
        var photo = ClothSceneFixture.WritePhoto(ShippedCatalogue.PictureOf(kawung)!, folder);
        CameraSetting.CommandLine = CameraChoice.Parse("picture:" + photo);
        rig.LoadScan();
        rig.Host.Step(3);
        Assert.Equal("Foto: kain-meja.png", CameraDropdown().SelectedText);
        Assert.IsType<StillPictureSource>(ARSession.Instance!.Source);
        Assert.True(ContentOnCloth(rig, kawung), "the motif in the photo was not recognised");
        rig.SaveScreen(Path.Combine(Path.GetTempPath(), "hard-camera-photo.png"));

        // The command-line choice still names this file, so the next load asks for a path that no
        // longer exists.
        File.Delete(photo);
        rig.LoadScan();
        rig.Host.Step(3);
        Assert.Equal("Simulasi", CameraDropdown().SelectedText);
        Assert.Equal("Berkas kain-meja.png tidak ditemukan; kamera simulasi dipakai.", rig.Host.TextOf("Camera_Notice"));
    }
}
