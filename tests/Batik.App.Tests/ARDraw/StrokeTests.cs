/*
 * Tests drawing in a small scene with just a camera, a drawing component and a capture camera, so
 * strokes have no surface to land on. Scene builds that set-up, and each test then steps frames by
 * hand, because an open stroke grows with the frames. The first test covers the life of strokes
 * and their history, the others the pictures rendered from them and the file the exporter writes.
 * Each test disposes of the host it was given.
 */
using System.Numerics;
using Batik.App.ARDraw;
using Batik.Engine.Core;
using Batik.Engine.Imaging;
using Batik.Engine.Platform;
using Batik.Engine.Rendering;

namespace Batik.App.Tests.ARDraw;

/// <summary>Strokes without a surface: in the air ahead of the camera, their tools, and the captures.</summary>
public class StrokeTests
{
    /// <summary>
    /// The drawing component is created inside the host's callback and handed out through the
    /// captured variable. Two frames run before it is returned, so the components have been through
    /// their first updates when a test begins. The caller owns the host and must dispose of it.
    /// </summary>
    private static (AppTestHost Host, Batik.App.ARDraw.ARDraw Draw) Scene()
    {
        Batik.App.ARDraw.ARDraw? draw = null;
        var host = new AppTestHost(_ =>
        {
            var camera = GameObject.Create("Main Camera").AddComponent<Camera>();
            draw = GameObject.Create("ARDraw").AddComponent<Batik.App.ARDraw.ARDraw>();
            draw.lineTemplate = TracingControls.LineTemplate(0.004f);
            draw.captureCamera = TracingControls.CaptureCamera();
        });
        host.Host.Step(2);
        return (host, draw!);
    }

    [Fact]
    public void StrokesGrowEveryFrameInTheAirAndUndoRedoClearActOnWholeStrokes()
    {
        var (app, draw) = Scene();
        using var _ = app;
        var host = app.Host;
        host.Input.MoveMouse(200, 150);
        draw.StartDrawLine();
        draw.StartDrawLine();   // pressed again while open: still one stroke
        host.Step(30);          // holding still adds a point per frame at the same place
        draw.StopDrawLine();
        Assert.Single(draw.lineList);
        // Thirty frames give thirty points, and the range leaves room for one more at the start
        // and one at the end. A second stroke opened by the repeated press would have shown up in
        // the list above.
        Assert.InRange(draw.lineList[0].PositionCount, 30, 32);
        var ray = draw.arCamera!.ScreenPointToRay(new Vector2(200, 150));
        // With no surface hit, a point is placed 0.5 units along the ray through the mouse
        // position. The mouse has not moved since, so the same ray can be rebuilt here.
        Assert.Equal(0.5f, Vector3.Distance(ray.Origin, draw.lineList[0].GetPosition(5)), 4);

        draw.StartDrawLine(); host.Step(3); draw.StopDrawLine();
        Assert.Equal(2, draw.lineList.Count);
        // There are two strokes but three undos: the last one meets an empty list and must do
        // nothing. The redo that follows then brings back exactly one stroke.
        draw.Undo(); draw.Undo(); draw.Undo();
        Assert.Empty(draw.lineList);
        draw.Redo();
        Assert.Single(draw.lineList);
        draw.StartDrawLine(); host.Step(2); draw.StopDrawLine();
        Assert.False(draw.CanRedo);   // a new stroke forgets what was undone
        draw.ClearScreen();
        Assert.Empty(draw.lineList);

        // A plain press on the view draws; with Ctrl held it is left to the simulated camera.
        host.Input.Press(); host.Step(3); host.Input.Release(); host.Step();
        Assert.Single(draw.lineList);
        host.Input.HoldKey(Batik.Engine.Input.Key.LeftControl);
        host.Input.Press(); host.Step(3); host.Input.Release(); host.Step();
        host.Input.ReleaseKey(Batik.Engine.Input.Key.LeftControl); host.Step();
        Assert.Single(draw.lineList);
    }

    [Fact]
    public void CapturesAre512SquareOrTheReferenceSizeAndNoneWithoutACaptureCamera()
    {
        var (app, draw) = Scene();
        using var _ = app;
        app.Host.Input.MoveMouse(640, 360);
        draw.StartDrawLine(); app.Host.Input.MoveMouse(700, 380); app.Host.Step(3); draw.StopDrawLine();

        var square = draw.RenderToTexture2D()!;
        Assert.Equal((512, 512), (square.Width, square.Height));
        // Pixels take four bytes each, so i * 4 is the first channel of pixel i. One value below
        // 128 is enough to show a dark stroke on the light background.
        Assert.Contains(Enumerable.Range(0, 512 * 512), i => square.Pixels[i * 4] < 128);   // the stroke is in it
        // Once a reference picture is set, its size replaces the 512 square, so the capture can be
        // compared with it pixel for pixel.
        draw.referenceTexture = new Picture(1024, 768);
        var sized = draw.RenderToTexture2D()!;
        Assert.Equal((1024, 768), (sized.Width, sized.Height));

        draw.captureCamera = null;
        Assert.Null(draw.RenderToTexture2D());
        Assert.True(app.Host.LogContains("CaptureCamera belum di-assign!"));
    }

    [Fact]
    public void TheExporterWritesAnOpaqueCaptureWhole()
    {
        var (app, draw) = Scene();
        using var _ = app;
        var exporter = draw.GameObject.AddComponent<ARDrawingExporter>();
        exporter.captureCamera = draw.captureCamera;
        byte[] png = exporter.CaptureDrawingPng()!;
        var picture = PictureCodec.Decode(png)!;
        Assert.Equal((512, 512), (picture.Width, picture.Height));
        // Nothing has been drawn here, so a pixel near the corner shows the bare background, which
        // must be opaque white.
        Assert.Equal(Color32.White, picture.GetPixel(3, 3));
        string path = exporter.SaveToLocal(png, "../drawing.png");
        // Only the file name of the given path is used: "../drawing.png" ends up as drawing.png
        // inside the data folder, not beside it.
        Assert.Equal(Path.Combine(Application.PersistentDataPath, "drawing.png"), path);
        Assert.Equal(png, File.ReadAllBytes(path));
        // Taking a capture must leave the camera disabled, so that it does not go on rendering
        // with the ordinary frames.
        Assert.False(draw.captureCamera!.Enabled);
    }
}
