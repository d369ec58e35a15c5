/*
 * Breaks the preparation of the scan's marker in one way at a time and checks the message, its
 * colour and the log line that result. ARScanTestRig supplies the running app, the player's
 * catalogue and the scan scene. Faults in the motif or the camera are set before the scene loads,
 * while those in the loader are set right after, when the component exists. Two further tests
 * cover a marker job that succeeds after its time limit and a motif view whose picture cannot be
 * fetched.
 */
using Batik.App.ARScan;
using Batik.App.Catalogue;
using Batik.App.Storage;
using Batik.Engine.Core;
using Batik.Engine.Imaging;
using Batik.Engine.Settings;
using Batik.Vision.Camera;

namespace Batik.App.Tests.ARScan;

/// <summary>Every way the marker preparation can fail ends with a message to the player, never a spinner or a crash.</summary>
public class ARScanFailureTests
{
    /// <summary>
    /// Each value breaks one thing the marker preparation depends on. A new value needs an
    /// InlineData row and a place in the test's set-up that brings the fault about, or the scan
    /// would simply succeed.
    /// </summary>
    public enum Fault { NoMotifChosen, PictureMissing, PlainPicture, NoCamera, NotSignedIn, NoTrackingManager, EmptyBatikId }

    [Theory]
    [InlineData(Fault.NoMotifChosen, ARDynamicImageLoader.NoMotifMessage, "❌ Selected motif NULL!")]
    [InlineData(Fault.PictureMissing, ARDynamicImageLoader.DownloadFailedMessage, "[ARDynamicImageLoader] Texture null. Error: ")]
    [InlineData(Fault.PlainPicture, ARDynamicImageLoader.InvalidImageMessage, "Status: InvalidImage | name: ")]
    [InlineData(Fault.NoCamera, ARDynamicImageLoader.SessionUnsupportedMessage, "[ARDynamicImageLoader] AR session unsupported")]
    [InlineData(Fault.NotSignedIn, ARDynamicImageLoader.CatalogueTimeoutMessage, "[ARDynamicImageLoader] Data motif tidak termuat")]
    [InlineData(Fault.NoTrackingManager, ARDynamicImageLoader.MarkerFailedMessage, "trackedImageManager belum di-assign")]
    [InlineData(Fault.EmptyBatikId, ARDynamicImageLoader.MarkerFailedMessage, "❌ name NULL atau kosong! URL: motifs/")]
    public async Task FailureShowsItsMessageInTheErrorColour(Fault fault, string message, string logLine)
    {
        await using var rig = ARScanTestRig.Start(signIn: fault != Fault.NotSignedIn);
        // Without a signed-in player the motif is taken from the shipped catalogue instead of the
        // rig's, so that a choice can still be made.
        var kawung = fault == Fault.NotSignedIn ? ShippedCatalogue.Motifs()[0] : rig.Catalogue().First(m => m.nama == "Kawung");
        // The fault is put into a copy, which leaves the catalogue's own item intact and keeps the
        // true id in kawung for the check at the end.
        var chosen = new MotifItem { batikId = kawung.batikId, nama = kawung.nama, deskripsi = kawung.deskripsi, imageUrl = kawung.imageUrl, arImageName = kawung.arImageName };
        switch (fault)
        {
            case Fault.EmptyBatikId: chosen.batikId = ""; break;
            case Fault.PictureMissing: chosen.imageUrl = "motifs/tidak-ada.png"; break;
            case Fault.PlainPicture: chosen.imageUrl = UploadPlainPicture(rig); break;
            // The camera source comes from this factory, so it has to be replaced before the scene
            // loads. The device path does not exist, which leaves the session without a camera.
            case Fault.NoCamera: ARScanSceneOptions.SourceFactory = () => new WebcamSource(new CameraDeviceInfo("Webcam", "/nonexistent/video9", false)); break;
        }
        if (fault != Fault.NoMotifChosen) ARScanTestRig.Choose(chosen);
        rig.LoadScan();
        var loader = ARScanTestRig.Find<ARDynamicImageLoader>();
        // Two seconds let the case that waits for a catalogue in vain run out well inside the 20
        // seconds allowed below.
        loader.catalogueTimeoutSeconds = 2;
        if (fault == Fault.NoTrackingManager) loader.trackedImageManager = null;

        Assert.True(rig.RunPaced(() => loader.IsFinished, 20), "the marker preparation never ended");
        // Two more frames give the status line time to show the final message after the loader
        // reports that it has finished.
        rig.Host.Step(2);
        Assert.Equal(message, rig.StatusText);
        Assert.Equal(ARScanStatusUI.ErrorColour, rig.StatusColour);
        Assert.False(ARScanTestRig.Find<ARScanStatusUI>().IsLoading);
        Assert.True(rig.Host.LogContains(logLine), "missing log line: " + logLine);
        Assert.False(rig.Host.LogContains("NullReferenceException"));
        // The scan hint belongs to a successful preparation, so its presence in the log would mean
        // that the failure was passed over.
        Assert.False(rig.Host.LogContains(ARDynamicImageLoader.ScanHintMessage));
        // The chosen id is kept as soon as the preparation starts, whatever happens next.
        if (fault is Fault.PictureMissing or Fault.PlainPicture or Fault.NoCamera)
            Assert.Equal(kawung.batikId, StoredSettings.GetString(ARDynamicImageLoader.SelectedBatikIdKey));
    }

    [Fact]
    public async Task AddJobPastItsTimeLimitFailsFirstAndALateSuccessReplacesTheFailure()
    {
        await using var rig = ARScanTestRig.Start();
        ARScanTestRig.Choose(rig.Catalogue().First(m => m.nama == "Kawung"));
        ARScanSceneOptions.Cloth = SimulatedCloth.PlainCloth;
        rig.LoadScan();
        // With a limit of zero the job is still pending when the time is up, so the failure path
        // is taken first and the job's success arrives afterwards.
        ARScanTestRig.Find<ARDynamicImageLoader>().addImageTimeoutSeconds = 0;
        bool sawFailure = false;
        Assert.True(rig.RunPaced(() =>
        {
            // The failure message is soon replaced by the scan hint, so it is looked for on each
            // poll and remembered. A check after the wait would see only the last message.
            sawFailure |= rig.StatusText == ARDynamicImageLoader.MarkerFailedMessage;
            return ARScanTestRig.Find<ARDynamicImageLoader>().IsFinished;
        }));
        Assert.True(sawFailure, "the failure at the time limit was not shown");
        Assert.True(rig.Host.LogContains("Add image job status: Pending"));
        Assert.True(rig.Host.LogContains("Add image job status (setelah batas waktu): Success"));
        Assert.Equal(ARDynamicImageLoader.ScanHintMessage, rig.StatusText);
        Assert.Equal(ARScanStatusUI.InfoColour, rig.StatusColour);
    }

    /// <summary>
    /// The view is used on its own, without the scan scene. Setup returns before the loading has
    /// ended, so the log is watched for the last expected line, and the picture must then still be
    /// null.
    /// </summary>
    [Fact]
    public async Task MotifViewWhosePictureCannotBeLoadedLogsTheErrorAndTheMissingTexture()
    {
        await using var rig = ARScanTestRig.Start();
        var view = new GameObject("View").AddComponent<ARMotifView>();
        view.Setup(new MotifItem { batikId = "kawung", nama = "Kawung", imageUrl = "motifs/tidak-ada.png" });
        Assert.True(rig.Host.RunUntil(() => rig.Host.LogContains("[ARMotifView] Texture null"), 20), "no texture-null line");
        Assert.True(rig.Host.LogContains("[ARMotifView] Gagal load image: "));
        Assert.True(rig.Host.LogContains(" | URL: motifs/tidak-ada.png"));
        Assert.Null(view.LoadedPicture);
    }

    /// <summary>
    /// Uploads a picture of one even grey, which has no detail to track and is therefore refused as
    /// a marker image. The storage path it returns takes the place of the motif's imageUrl, so the
    /// loader fetches it like any other picture.
    /// </summary>
    private static string UploadPlainPicture(ARScanTestRig rig)
    {
        var png = PictureCodec.EncodePng(Picture.Filled(256, 256, new Color32(200, 200, 200)));
        string? path = null, error = null;
        var storage = SupabaseStorage.Instance;
        storage.StartCoroutine(storage.UploadBytes(png, "submissions/ar-test/polos.png", p => path = p, e => error = e));
        // Either callback ends the wait, so a refused upload shows its error in the next assertion
        // instead of running into the time limit.
        Assert.True(rig.Host.RunUntil(() => path != null || error != null, 20));
        Assert.Null(error);
        return path!;
    }
}
