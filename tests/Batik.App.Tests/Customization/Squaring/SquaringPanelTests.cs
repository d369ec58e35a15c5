/*
 * Runs the perspective panel inside a SquaringRig, from a captured photo through corner dragging,
 * warping, rotating, saving and handing the result on. Tests that need a photo call
 * ReturnFromCapture first, which stores it in the session and reloads the board. TRANSFORM then
 * shows the corner handles, and DONE warps the picture between them. Pixel work finishes some
 * frames after a click, so ClickAndWait steps the host until the controller is no longer busy. The
 * synthetic cloth and its photograph come from SquaringWarpTests.
 */
using System.Numerics;
using Batik.App.Customization;
using Batik.App.Customization.Squaring;
using Batik.Engine.Core;
using Batik.Engine.Imaging;
using Batik.Engine.UI;
using Batik.Vision.Imaging;
using OpenCvSharp;

namespace Batik.App.Tests.Customization.Squaring;

public class SquaringPanelTests
{
    /// <summary>
    /// Frame pixels with y down, in the order top left, top right, bottom right, bottom left.
    /// Handles and selection use the same order, so index i means the same corner throughout.
    /// </summary>
    private static readonly Point2f[] ClothCorners = { new(150, 70), new(510, 100), new(480, 400), new(110, 380) };

    private static (Picture Cloth, Picture Photo) TiltedCloth()
    {
        var cloth = SquaringWarpTests.Checker(240, 180);
        return (cloth, SquaringWarpTests.Photograph(cloth, ClothCorners, 640, 480));
    }

    [Fact]
    public void ACaptureOpensThePanelAndFourDraggedCornersSquareTheCloth()
    {
        var (cloth, photo) = TiltedCloth();
        using var rig = new SquaringRig();
        rig.ReturnFromCapture(photo);

        Assert.True(rig.T.Host.LogContains("[CustomizationFlow] Membuka PrespectiveTransform_Panel."));
        Assert.Equal(SquaringPanel.PanelName, rig.Nav.CurrentMenu!.Name);
        // The photo arrives in its full size; the corner arithmetic below relies on 640 x 480.
        Assert.Equal((640, 480), (rig.Controller.CurrentTexture!.Width, rig.Controller.CurrentTexture.Height));
        Assert.True(rig.T.Host.LogContains("[PerspectiveTransform] Memakai ukuran sumber 640x480 px."));

        // The handles exist for dragging only in transform mode, and two frames let them be laid
        // out before their positions are read.
        rig.T.Host.ClickObject("TRANSFORM");
        rig.T.Host.Step(2);
        Assert.True(rig.T.Host.IsVisible("DONE") && rig.T.Host.IsVisible("CornerTopLeft"));
        Assert.Equal(32, rig.Controller.QuadGraphic!.VertexCount);
        for (int i = 0; i < 4; i++)
        {
            // Turns frame pixels into picture units with y up. The last pixel index is the
            // divisor, so (150, 70) becomes about (0.235, 0.854).
            var target = rig.ScreenOfPicturePoint(new Vector2(ClothCorners[i].X / 639f, 1 - ClothCorners[i].Y / 479f));
            rig.DragHandleTo(i, target);
        }
        rig.Save("cusa-perspective-corners.png");
        // Read before DONE, because the warp ends transform mode and the expected output size
        // below must come from these very corners.
        var chosen = rig.Controller.SelectionFromHandles();
        for (int i = 0; i < 4; i++)
        {
            var px = new Vector2(chosen[i].X * 639, (1 - chosen[i].Y) * 479);
            // Three pixels of slack cover the rounding on the way from picture to screen and back.
            Assert.True(Vector2.Distance(px, new Vector2(ClothCorners[i].X, ClothCorners[i].Y)) < 3, $"corner {i} at {px}");
        }

        rig.ClickAndWait("DONE");

        var squared = rig.Controller.CurrentTexture!;
        Assert.False(rig.Controller.IsTransformMode);
        // The size follows from the dragged corners, not the ideal ones, as a small drag error can
        // change it by a pixel.
        Assert.Equal(SquaringWarp.GetSelectionOutputSize(640, 480, chosen, 4096), (squared.Width, squared.Height));
        // The flat cloth is scaled to the output size first, since Absdiff needs two mats of equal
        // size and type.
        using var expected = PictureMat.ToRgbaMat(PictureResampler.Resample(cloth, squared.Width, squared.Height));
        using var actual = PictureMat.ToRgbaMat(squared);
        using var diff = new Mat();
        Cv2.Absdiff(expected, actual, diff);
        // Only the first channel is compared, red in an RGBA mat. A mean allows for blurred tile
        // edges, where interpolation never matches exactly.
        Assert.True(Cv2.Mean(diff).Val0 < 25, $"mean difference {Cv2.Mean(diff).Val0}");
        rig.Save("cusa-perspective-squared.png");
    }

    [Fact]
    public void ConfirmingUntouchedCornersKeepsAllButTheMarginAndRotationDropsTheWarp()
    {
        using var rig = new SquaringRig();
        rig.ReturnFromCapture(Picture.Filled(1000, 800, new Color32(200, 180, 150, 255)));

        rig.T.Host.ClickObject("TRANSFORM");
        rig.T.Host.Step(2);
        rig.ClickAndWait("DONE");
        // The handles start 1.5% inside each edge, which leaves 97%: 1000 x 0.97 = 970 and 800 x
        // 0.97 = 776.
        Assert.Equal((970, 776), (rig.Controller.CurrentTexture!.Width, rig.Controller.CurrentTexture.Height));

        rig.ClickAndWait("ROTATE");
        // The turn works on the unwarped picture: 1000 x 800 becomes 800 x 1000, the warp is gone.
        Assert.Equal((800, 1000), (rig.Controller.CurrentTexture!.Width, rig.Controller.CurrentTexture.Height));
        // After a turn the current picture is the original itself, the same object, so a later
        // warp starts from the rotated photo.
        Assert.Same(rig.Controller.OriginalTexture, rig.Controller.CurrentTexture);
    }

    [Fact]
    public void DraggingACornerPastTheCentreStopsItInItsOwnQuarter()
    {
        using var rig = new SquaringRig();
        rig.ReturnFromCapture(Picture.Filled(800, 800, Color32.White));
        rig.T.Host.ClickObject("TRANSFORM");
        rig.T.Host.Step(2);

        // Handle 0 is the top left one, and the target lies near the bottom right, well outside
        // its quarter.
        rig.DragHandleTo(0, rig.ScreenOfPicturePoint(new Vector2(0.9f, 0.1f)));

        var uv = rig.Controller.SelectionFromHandles()[0];
        // The handle stops 0.015 short of the centre on both axes: x at 0.5 - 0.015 = 0.485 and y
        // at 0.5 + 0.015 = 0.515. Quarters that cannot meet keep the four corners from crossing.
        Assert.InRange(uv.X, 0.484f, 0.486f);
        Assert.InRange(uv.Y, 0.514f, 0.516f);
    }

    [Fact]
    public void DownloadSavesTheCurrentPictureToTheAlbumUnderTheTimeAndNextCommitsIt()
    {
        var (_, photo) = TiltedCloth();
        using var rig = new SquaringRig();
        rig.ReturnFromCapture(photo);
        // A fixed clock makes the file name predictable. It is set after ReturnFromCapture because
        // the reload builds a new controller.
        rig.Controller.clock = () => new DateTime(2025, 1, 31, 14, 25, 1);
        rig.T.Host.ClickObject("TRANSFORM");
        rig.T.Host.Step(2);
        rig.ClickAndWait("DONE");

        rig.T.Host.ClickObject("DOWNLOAD");
        string saved = Path.Combine(rig.AlbumFolder, "BatikScan_20250131_142501.png");
        // Saving ends some frames after the click; the path is set when it has, so wait for it
        // before looking at the file.
        Assert.True(rig.T.Host.RunUntil(() => rig.Controller.LastSavedPath != null));
        Assert.Equal(saved, rig.Controller.LastSavedPath);
        Assert.True(rig.T.Host.IsVisible("SuccessSave_Toast"));
        Assert.Equal(rig.Controller.CurrentTexture!.Pixels, PictureCodec.DecodeFile(saved)!.Pixels);

        rig.ClickAndWait("NEXT");
        // The flag is dropped once the picture is committed, so the lobby would not open this
        // panel again for the same capture.
        Assert.True(rig.T.Host.RunUntil(() => !CustomizationFlowSession.ShouldOpenPerspectiveTransform));
        var source = CustomizationFlowSession.SourceTexture!;
        Assert.Equal(rig.Controller.CurrentTexture.Pixels, source.Pixels);
        // Where NEXT leads depends on the menus this board has registered: the next panel if it is
        // there, otherwise a toast saying it is not available.
        if (rig.Nav.managedMenus.Any(m => m.Name == SquaringPanel.NextPanelName))
            Assert.Equal(SquaringPanel.NextPanelName, rig.Nav.CurrentMenu!.Name);
        else Assert.Contains("belum tersedia", rig.Controller.feedback!.ToastText);
    }

    [Fact]
    public void AFaultInTheWarpIsShownAsTheFailureToastAndLeavesTheEditingAsItWas()
    {
        using var rig = new SquaringRig();
        rig.ReturnFromCapture(Picture.Filled(300, 200, Color32.White));
        // Replaces the warp step with one that throws, so the failure path runs with an ordinary
        // picture.
        rig.Controller.warp = (_, _, _) => throw new InvalidOperationException("warp broke");
        rig.T.Host.ClickObject("TRANSFORM");
        rig.T.Host.Step(2);

        rig.ClickAndWait("DONE");

        // Still in transform mode with the old picture, so the user can move the corners and press
        // DONE again.
        Assert.True(rig.Controller.IsTransformMode);
        Assert.Equal((300, 200), (rig.Controller.CurrentTexture!.Width, rig.Controller.CurrentTexture.Height));
        Assert.Equal(PerspectiveTransformController.FailureText, rig.Controller.feedback!.ToastText);
        Assert.True(rig.T.Host.LogContains("warp broke"));
        Assert.True(rig.T.Host.IsVisible("DONE"));
    }

    [Fact]
    public void AFaultInAButtonHandlerIsShownAsTheFailureToastAndThePanelGoesOn()
    {
        using var rig = new SquaringRig();
        rig.ReturnFromCapture(Picture.Filled(300, 200, Color32.White));
        // This fault is thrown while DOWNLOAD is handled, when the file name needs the time, and
        // not in the warp.
        rig.Controller.clock = () => throw new InvalidOperationException("clock broke");

        rig.T.Host.ClickObject("DOWNLOAD");
        rig.T.Host.Step(2);

        Assert.Equal(PerspectiveTransformController.FailureText, rig.Controller.feedback!.ToastText);
        Assert.True(rig.T.Host.LogContains("clock broke"));
        // Shows that the fault left no busy state behind: the next button still works and turns
        // 300 x 200 into 200 x 300.
        rig.ClickAndWait("ROTATE");
        Assert.Equal((200, 300), (rig.Controller.CurrentTexture!.Width, rig.Controller.CurrentTexture.Height));
    }

    [Fact]
    public void TheButtonsWriteTheirLabelsInOneSize()
    {
        using var rig = new SquaringRig();
        rig.ReturnFromCapture(TiltedCloth().Photo);
        rig.T.Host.Step(2);
        // "ATUR SUDUT" is the longest: on its own it would shrink below "↻ PUTAR" beside it.
        var sizes = new[] { "ROTATE", "TRANSFORM", "DOWNLOAD", "NEXT" }
            .ToDictionary(n => n, n => rig.T.Host.FindActive(n).GetComponentInChildren<Text>()!.ResolvedFontSize);
        // One distinct value means that all four labels share a size, whichever of them needs the
        // most room.
        Assert.Single(sizes.Values.Distinct());
    }

    [Fact]
    public void TheHintTellsHowToGetAPhotoUntilThereIsOne()
    {
        // Reads the text below a named object, also when the text itself is inactive.
        static string Label(string name) => GameObject.Find(name)!.GetComponentInChildren<Text>(includeInactive: true)!.Value;
        using var rig = new SquaringRig();
        string empty = Label("Perspective_Hint");
        // The hint quotes the button's own label, so renaming the button without the hint fails
        // here.
        Assert.Contains(Label("Perspective_NewPhoto_Button"), empty);

        rig.ReturnFromCapture(TiltedCloth().Photo);
        Assert.NotEqual(empty, Label("Perspective_Hint"));
    }

    [Fact]
    public void WithoutACaptureThePanelOffersToPhotographACloth()
    {
        using var rig = new SquaringRig();
        Assert.True(rig.T.Host.IsVisible("Perspective_Empty"));
        Assert.False(rig.T.Host.LogContains("Membuka PrespectiveTransform_Panel"));
        // An empty scene stands in for the capture scene, so the click can be followed without
        // starting the real one.
        Batik.Engine.Core.SceneRegistry.Register(Batik.App.Kernel.SceneNames.UploadAndScan, _ => { });
        // A sketch from earlier work, there to show that starting a new capture drops it.
        CustomizationFlowSession.SetFreeDrawSketch(Picture.Filled(4, 4, Color32.White));

        try
        {
            rig.T.Host.ClickObject("Perspective_Capture_Button");
            rig.T.Host.Step(3);

            Assert.Equal(Batik.App.Kernel.SceneNames.UploadAndScan, Batik.Engine.Core.SceneManager.ActiveScene?.Name);
            // The old sketch belongs to the previous picture and must not turn up with the new
            // one.
            Assert.False(CustomizationFlowSession.HasFreeDrawSketch);
        }
        finally { Batik.App.Customization.Capture.UploadAndScanScene.Register(); }
    }
}
