/*
 * Checks where things land on the screen or in a picture: world-space canvases, world text, camera
 * backgrounds, painted strokes, touches, gestures and sliced images. Most tests build a small
 * scene through UiTestHost, feed input through Host.Input, step the frames and then read pixels,
 * counters or projected points. Expected positions are worked out from the 1280 x 720 screen, the
 * field of view and the canvas scale. Input positions count rows from the top, while Picture
 * counts them from the bottom, so some checks flip the row.
 */
using System.Numerics;
using Batik.Engine.Core;
using Batik.Engine.Imaging;
using Batik.Engine.Input;
using Batik.Engine.Rendering;
using Batik.Engine.UI;

namespace Batik.Engine.UI.Tests;

public class WorldAndPaintTests
{
    [Fact]
    public void AWorldSpaceCanvasIsDrawnAndHitWhereTheCameraProjectsIt()
    {
        var clicks = 0;
        using var t = new UiTestHost(_ =>
        {
            var camGo = GameObject.Create("Main Camera");
            camGo.Transform.Position = new Vector3(0, 0, 2);
            camGo.AddComponent<Camera>().FieldOfView = 60;
            var rt = UiFactory.Rect(null, "World_Canvas");
            var canvas = rt.GameObject.AddComponent<Canvas>();
            canvas.RenderMode = CanvasRenderMode.WorldSpace;
            rt.SizeDelta = new Vector2(200, 100);
            // The scale turns 200 x 100 canvas units into 1 x 0.5 world units.
            rt.LocalScale = new Vector3(0.005f, 0.005f, 1);
            var b = UiFactory.Button(rt, "World_Button", "Tap", new UiTheme());
            ((RectTransform)b.Transform).Stretch();
            b.OnClick.AddListener(() => clicks++);
        });
        // The canvas centre is the world origin, straight ahead: the middle of the screen.
        var centre = t.Host.ScreenCenterOf("World_Button");
        Assert.Equal(640, centre.X, 1);
        Assert.Equal(360, centre.Y, 1);
        t.Host.Input.Click(640, 360);
        t.Host.Step(3);
        Assert.Equal(1, clicks);
        // Half the canvas width (0.5 world units at distance 2 with a 60° view) in pixels.
        float expectedHalf = 0.5f / (2 * MathF.Tan(MathF.PI / 6)) * 360;
        // The half width comes to about 156 pixels, so this click falls 6 pixels beyond the right
        // edge and the count must stay at 1.
        t.Host.Input.Click(640 + expectedHalf + 6, 360);
        t.Host.Step(3);
        Assert.Equal(1, clicks);
        var shot = t.Host.RenderScreen();
        // At 80 percent of the half width the sample, about x = 764, is well inside the button and
        // away from its centred label.
        var inside = shot.GetPixel(640 + (int)(expectedHalf * 0.8f), 360);
        Assert.True(inside.R > 150 && inside.B < 120, $"button colour on screen {inside}");
    }

    [Fact]
    public void WorldTextAutoSizesBetweenItsBounds()
    {
        WorldText wt = null!;
        using var t = new UiTestHost(_ =>
        {
            wt = GameObject.Create("Label").AddComponent<WorldText>();
            wt.Value = "<b>Kawung</b> ✓"; wt.RectSize = new Vector2(1f, 0.3f); wt.AutoSize = true; wt.MinSize = 0.05f; wt.MaxSize = 0.5f;
        });
        // Sizes are in world units with 100 layout units to each, so the 0.3 high rectangle limits
        // the size before MaxSize of 0.5 does.
        Assert.InRange(wt.ResolvedFontSize, 0.05f, 0.3f);
        // The tags take no width, so the plain text is measured, in bold as the wider case; the
        // rectangle is 100 layout units wide.
        Assert.True(FontLibrary.Measure("Kawung ✓", true, wt.ResolvedFontSize * 100) <= 100.5f);
        // A short word is limited by the height: the largest whole size whose line fits 30 layout units.
        wt.Value = "ok";
        // The value changed without a frame step in between, so the size must follow the new text
        // when it is read.
        Assert.Equal(MathF.Floor(30 / FontLibrary.LineHeightPerSize) / 100, wt.ResolvedFontSize, 3);
    }

    [Fact]
    public void TheCameraBackgroundFillsTheViewKeepingTheFrameAspect()
    {
        using var t = new UiTestHost(_ =>
        {
            var cam = GameObject.Create("Main Camera").AddComponent<Camera>();
            // A 2:1 frame, left half red and right half blue, on a 16:9 screen: the sides are cropped, not squashed.
            var frame = new Picture(200, 100);
            // Scaled to the screen height the frame is 1440 pixels wide, so 80 are cut from each
            // side and the colour change falls at x = 640.
            for (int y = 0; y < 100; y++) for (int x = 0; x < 200; x++) frame.SetPixel(x, y, x < 100 ? new Color32(255, 0, 0) : new Color32(0, 0, 255));
            cam.GameObject.AddComponent<CameraBackground>().Picture = frame;
        });
        var shot = t.Host.RenderScreen();
        Assert.Equal(new Color32(255, 0, 0), shot.GetPixel(5, 360));
        Assert.Equal(new Color32(0, 0, 255), shot.GetPixel(1275, 5));
        // Aspect kept: the colour change stays in the middle, with a soft edge at most a few pixels wide.
        Assert.Equal(new Color32(255, 0, 0), shot.GetPixel(630, 360));
        Assert.Equal(new Color32(0, 0, 255), shot.GetPixel(650, 360));
    }

    [Fact]
    public void OnTheScreenACameraLooksThroughThePhoneStage()
    {
        Camera cam = null!;
        using var t = new UiTestHost(_ =>
        {
            UiTestHost.Canvas();
            var go = GameObject.Create("Main Camera");
            go.Transform.Position = new Vector3(0, 0, 2);
            cam = go.AddComponent<Camera>();
            cam.FieldOfView = 60;
            cam.GameObject.AddComponent<CameraBackground>().Picture = Picture.Filled(4, 4, new Color32(255, 0, 0));
        });
        // The 450 x 800 stage scaled to 720 pixels high is 405 wide, centred.
        Assert.Equal(new Rect(437.5f, 0, 405, 720), cam.PixelRect);
        // Half the visible width at distance 2 is tan(30°) * (405 / 720) * 2, about 0.65 world
        // units. That point must project to the stage's right edge, 437.5 + 405 = 842.5.
        float edge = MathF.Tan(MathF.PI / 6) * (405f / 720f) * 2;
        var p = cam.WorldToScreenPoint(new Vector3(edge, 0, 0));
        Assert.Equal(842.5f, p.X, 1);
        Assert.Equal(360f, p.Y, 1);
        // The way back: a ray through that pixel must meet the z = 0 plane at the same x.
        var ray = cam.ScreenPointToRay(new Vector2(842.5f, 360));
        Assert.Equal(edge, ray.GetPoint(ray.IntersectPlane(Vector3.Zero, Vector3.UnitZ)!.Value).X, 3);
        var shot = t.Host.RenderScreen();
        Assert.Equal(new Color32(255, 0, 0), shot.GetPixel(640, 360));
        // x = 20 lies left of the stage, where the camera background must not be drawn.
        Assert.NotEqual(new Color32(255, 0, 0), shot.GetPixel(20, 360));
    }

    [Fact]
    public void PaintingStampsAndLinesLandOnTheRowsCountedFromTheBottom()
    {
        var p = Picture.Filled(64, 64, Color32.White);
        PicturePainter.Line(p, new Vector2(10, 50), new Vector2(50, 50), 2, new Color32(0, 0, 0));
        PicturePainter.Stamp(p, 8, 8, 3, new Color32(255, 0, 0, 128));
        Assert.Equal(new Color32(0, 0, 0), p.GetPixel(30, 50));
        // Row 13 is the mirror of row 50 (64 - 1 - 50); it would be black if rows were counted
        // from the top.
        Assert.Equal(Color32.White, p.GetPixel(30, 13));
        var top = p.ToTopDown();
        // In the top-down bytes the line does sit in row 13; each pixel takes 4 bytes, so the
        // index is (13 * 64 + 30) * 4 = 3448.
        Assert.Equal(0, top[(13 * 64 + 30) * 4]);
        var blended = p.GetPixel(8, 8);
        // Red at alpha 128 over white leaves green at about 255 * (1 - 128 / 255) = 127, while red
        // stays at 255.
        Assert.InRange(blended.G, 120, 135);
        Assert.Equal(255, blended.R);
        // A stamp must raise the version, which is how a change to the pixels shows without
        // comparing them.
        int version = p.Version;
        PicturePainter.Stamp(p, 40, 10, 1, Color32.Black);
        Assert.True(p.Version > version);
    }

    [Fact]
    public void TouchesTapButtonsAndTwoFingersAreTwoPointers()
    {
        var clicks = 0;
        using var t = new UiTestHost(_ =>
        {
            var b = UiFactory.Button(UiTestHost.Canvas().Transform, "Touch_Button", "Sentuh", new UiTheme());
            b.OnClick.AddListener(() => clicks++);
        });
        var c = t.Host.ScreenCenterOf("Touch_Button");
        // Each touch phase gets its own frame, so that the press is seen before the release.
        t.Host.Input.Touch(0, c.X, c.Y, TouchPhase.Began); t.Host.Step();
        t.Host.Input.Touch(1, 100, 100, TouchPhase.Began); t.Host.Step();
        // Only ids from 0 up are counted, which leaves out any pointer with a negative id.
        Assert.Equal(2, EventSystem.ActivePointers.Count(p => p.PointerId >= 0));
        t.Host.Input.Touch(1, 100, 100, TouchPhase.Ended); t.Host.Step();
        t.Host.Input.Touch(0, c.X, c.Y, TouchPhase.Ended); t.Host.Step(2);
        Assert.Equal(1, clicks);
        // A finger that has lifted must leave the list of active pointers.
        Assert.DoesNotContain(EventSystem.ActivePointers, p => p.PointerId >= 0);
    }
}

public class GestureAndSliceTests
{
    [Fact]
    public void TwoFingersPinchAndTwistAndTheMouseStandsInForThem()
    {
        // The third argument is the movement since the last frame. The second finger was at x =
        // 200 and is now at 300, so the distance grows from 100 to 200 and the scale is 2.
        var a = new Touch(0, new Vector2(100, 100), new Vector2(0, 0), TouchPhase.Moved);
        var b = new Touch(1, new Vector2(300, 100), new Vector2(100, 0), TouchPhase.Moved);
        var g = GestureInput.FromTouches(a, b);
        Assert.Equal(2f, g.Scale, 3);
        Assert.Equal(0f, g.RotationDegrees, 3);
        // Second finger swings from straight right to straight below: clockwise on the screen, -90 degrees.
        var twist = GestureInput.FromTouches(new Touch(0, Vector2.Zero, Vector2.Zero, TouchPhase.Stationary), new Touch(1, new Vector2(0, 100), new Vector2(-100, 100), TouchPhase.Moved));
        Assert.Equal(-90f, twist.RotationDegrees, 3);

        using var t = new UiTestHost(_ => { });
        var probe = Batik.Engine.Core.GameObject.Create("Probe").AddComponent<GestureProbe>();
        t.Host.Input.Scroll(2);
        t.Host.Step();
        // Two scroll steps must act as a pinch of 1.2.
        Assert.Equal(1.2f, probe.Last.Scale, 3);
    }

    private sealed class GestureProbe : Batik.Engine.Core.Component
    {
        public GestureInput.Gesture Last = GestureInput.Gesture.None;
        /// <summary>
        /// Keeps the last real gesture, so a later frame without one does not wipe what the test
        /// reads.
        /// </summary>
        protected override void Update() { var g = GestureInput.Current(); if (!g.IsNone) Last = g; }
    }

    [Fact]
    public void ASlicedImageKeepsItsCornersAndStretchesTheMiddle()
    {
        var pic = new Picture(30, 30);
        for (int y = 0; y < 30; y++) for (int x = 0; x < 30; x++)
                pic.SetPixel(x, y, x < 10 || x >= 20 || y < 10 || y >= 20 ? new Color32(200, 0, 0) : new Color32(0, 0, 200));
        using var t = new UiTestHost(_ =>
        {
            var img = UiFactory.Image(UiTestHost.Canvas().Transform, "Sliced_Panel", pic, preserveAspect: false);
            img.Type = ImageType.Sliced; img.SliceBorder = new Vector4(10, 10, 10, 10);
            img.RectTransform.SizeDelta = new Vector2(300, 100);
        });
        var shot = t.Host.RenderScreen();
        // The centre counts from the top of the screen, so the pixel checks below use 720 - 1 - y
        // as the row.
        var c = t.Host.ScreenCenterOf("Sliced_Panel");
        // 0.9 pixels per unit: the 10-unit border is 9 pixels wide whatever the panel's size.
        Assert.Equal(new Color32(0, 0, 200), shot.GetPixel((int)c.X, 720 - 1 - (int)c.Y));
        // 40 pixels in from the left edge is already the middle part. Plain stretching would make
        // the border a third of the 270 pixel width, 90 pixels, and this sample would be red.
        Assert.Equal(new Color32(0, 0, 200), shot.GetPixel((int)(c.X - 150 * 0.9f + 40), 720 - 1 - (int)c.Y));
        // 4 pixels in is still within the 9 pixel border.
        Assert.Equal(new Color32(200, 0, 0), shot.GetPixel((int)(c.X - 150 * 0.9f + 4), 720 - 1 - (int)c.Y));
    }
}
