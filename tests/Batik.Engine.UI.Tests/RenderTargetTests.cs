/*
 * Renders a small 3D scene into a 512 x 512 texture and checks chosen pixels, once with the
 * software renderer and once with the window backend's graphics. BuildCaptureScene sets up the
 * camera, strokes and quad, Capture renders one picture from it, and CheckPicture holds both
 * renderers to the same expectations. The plane's -1..1 maps to 512 pixels, so a plane position p
 * falls at pixel (p + 1) * 256, counted from the left or from the bottom. The graphics test is
 * skipped where no display or graphics can be opened.
 */
using System.Numerics;
using Batik.Engine.Core;
using Batik.Engine.Imaging;
using Batik.Engine.Raylib;
using Batik.Engine.Rendering;

namespace Batik.Engine.UI.Tests;

public class RenderTargetTests
{
    private static readonly Color32 Red = new(220, 30, 30), Green = new(30, 200, 60), Black = new(0, 0, 0);

    /// <summary>
    /// A capture camera one unit in front of the z = 0 plane with a 90° view, so the plane's x and y in -1..1 span
    /// the 512 x 512 target: a red stroke across the upper half, a green one down the lower left, and a picture quad
    /// at the right whose top half is yellow and bottom half blue.
    /// </summary>
    private static Camera BuildCaptureScene()
    {
        var camGo = GameObject.Create("Capture_Camera");
        camGo.Transform.Position = new Vector3(0, 0, 1);
        var cam = camGo.AddComponent<Camera>();
        // Only layer 9 is seen, so whatever should show must be put on that layer.
        cam.FieldOfView = 90; cam.BackgroundColor = Black; cam.CullingMask = RenderLayers.Mask(9);
        cam.TargetTexture = new RenderTexture(512, 512);
        // Left off so that the camera renders only when Capture asks.
        cam.Enabled = false;

        void Stroke(string name, Color32 c, params Vector3[] pts)
        {
            var go = GameObject.Create(name);
            go.Layer = 9;
            var lr = go.AddComponent<LineRenderer>();
            // 0.04 plane units are about 10 pixels, so the sample points need not hit the exact
            // centre line.
            lr.Width = 0.04f; lr.Color = c;
            lr.SetPositions(pts);
        }
        Stroke("Red_Stroke", Red, new Vector3(-0.6f, 0.5f, 0), new Vector3(0.2f, 0.5f, 0));
        Stroke("Green_Stroke", Green, new Vector3(-0.5f, -0.1f, 0), new Vector3(-0.5f, -0.7f, 0));

        var pic = new Picture(2, 2);
        // Row 0 is the bottom of a picture, so the blue pixels set first form the lower half.
        pic.SetPixel(0, 0, new Color32(0, 0, 255)); pic.SetPixel(1, 0, new Color32(0, 0, 255));
        pic.SetPixel(0, 1, new Color32(255, 255, 0)); pic.SetPixel(1, 1, new Color32(255, 255, 0));
        var quad = GameObject.Create("Quad");
        quad.Layer = 9;
        quad.Transform.Position = new Vector3(0.6f, 0, 0);
        var qr = quad.AddComponent<QuadRenderer>();
        // Centred at x 0.6, the quad covers 0.4..0.8 across and -0.4..0.4 up, which is about
        // columns 358 to 461.
        qr.Picture = pic; qr.Size = new Vector2(0.4f, 0.8f);
        // Off the camera's layers: must not show.
        var hidden = GameObject.Create("Hidden_Stroke");
        var hl = hidden.AddComponent<LineRenderer>();
        // Runs along the red stroke's line but five times as wide. If it were drawn, it would
        // cover row 360, which is checked to be black.
        hl.Width = 0.2f; hl.Color = Green; hl.SetPositions(new[] { new Vector3(-1, 0.5f, 0), new Vector3(1, 0.5f, 0) });
        return cam;
    }

    private static Picture Capture(Camera cam)
    {
        // The camera is switched on just for this render and off again before the pixels are read.
        cam.Enabled = true;
        cam.Render();
        cam.Enabled = false;
        return cam.TargetTexture!.ReadPixels();
    }

    /// <summary>
    /// The differences of the three colour channels are added and must stay below 40; alpha is
    /// ignored. Red against black comes to 280, so a missing stroke can't pass.
    /// </summary>
    private static void AssertNear(Color32 expected, Color32 actual, string where)
        => Assert.True(Math.Abs(expected.R - actual.R) + Math.Abs(expected.G - actual.G) + Math.Abs(expected.B - actual.B) < 40, $"{where}: expected {expected}, got {actual}");

    /// <summary>Rows counted from the bottom, as pictures store them: screen y 128 (the stroke at plane y 0.5) is row 383.</summary>
    private static void CheckPicture(Picture p)
    {
        Assert.Equal(512, p.Width);
        AssertNear(Red, p.GetPixel(200, 383), "red stroke");
        AssertNear(Red, p.GetPixel(290, 384), "red stroke end");
        // Black here rules out a picture stored upside down, where the red stroke would land on
        // this row.
        AssertNear(Black, p.GetPixel(200, 128), "mirrored row of the red stroke");
        AssertNear(Black, p.GetPixel(200, 360), "above the red stroke");
        AssertNear(Green, p.GetPixel(128, 180), "green stroke");
        AssertNear(Black, p.GetPixel(128, 330), "mirrored place of the green stroke");
        AssertNear(new Color32(255, 255, 0), p.GetPixel(409, 330), "quad top (yellow)");
        AssertNear(new Color32(0, 0, 255), p.GetPixel(409, 180), "quad bottom (blue)");
        AssertNear(Black, p.GetPixel(480, 256), "outside the quad");
    }

    [Fact]
    public void TheSoftwareRendererDrawsStrokesAndQuadsWhereTheCameraSeesThem()
    {
        using var t = new UiTestHost(_ => BuildCaptureScene());
        var cam = GameObject.Find("Capture_Camera")!.GetComponent<Camera>()!;
        var p = Capture(cam);
        CheckPicture(p);
        var sp = cam.WorldToScreenPoint(new Vector3(-0.6f, 0.5f, 0));
        // x is 0.2 of the width, 102.4; y is 128 because screen points count from the top, unlike
        // picture rows; z is the distance from the camera, 1.
        Assert.Equal(new Vector3(512 * 0.2f, 128, 1), sp, new Vec3Comparer(0.01f));
        var back = cam.ScreenToWorldPoint(sp);
        Assert.Equal(new Vector3(-0.6f, 0.5f, 0), back, new Vec3Comparer(0.001f));
    }

    [SkippableFact]
    public void TheWindowBackendRendersTheSameTargetUnderAVirtualScreen()
    {
        // The virtual display has to be up before availability is asked, and it stays until the
        // test ends.
        using var display = XvfbDisplay.Ensure();
        Skip.IfNot(WindowHost.DisplayAvailable(out var why), $"No display for the GPU check: {why}");
        using var t = new UiTestHost(_ => BuildCaptureScene());
        // Opened after the host and its scene exist. The try starts only once this has succeeded,
        // so Close runs for graphics that were opened, even when a pixel check fails.
        Skip.IfNot(OffscreenGraphics.TryOpen(out why), $"No graphics for the GPU check: {why}");
        try
        {
            var cam = GameObject.Find("Capture_Camera")!.GetComponent<Camera>()!;
            var gpu = Capture(cam);
            CheckPicture(gpu);
            // Written only after the checks pass, to the same name in the temp folder, so each run
            // replaces the last picture.
            File.WriteAllBytes(Path.Combine(Path.GetTempPath(), "batik-gpu-capture.png"), PictureCodec.EncodePng(gpu));
        }
        finally { OffscreenGraphics.Close(); }
    }

    private sealed class Vec3Comparer(float tolerance) : IEqualityComparer<Vector3>
    {
        /// <summary>
        /// The tolerance grows with the vector's length but never drops below its base. For the
        /// screen point, about 164 long, 0.01 allows some 1.6 pixels.
        /// </summary>
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance * MathF.Max(1, a.Length());
        /// <summary>
        /// Near vectors can count as equal, so they must share a hash; a constant is the simple way
        /// to keep that rule.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
