using System.Numerics;
using Batik.App.ARDraw;
using Batik.App.Scoring;
using Batik.Engine.Hosting;
using Batik.Engine.Imaging;
using Batik.Engine.Rendering;
using Batik.Vision.Imaging;
using OpenCvSharp;

namespace Batik.App.Tests.ARDraw;

/// <summary>
/// A player's hand on the mouse: traces the reference's prominent contours on the surface (each point one
/// frame, as the strokes grow), or scribbles, through the same input the window feeds the engine.
/// </summary>
internal sealed class TracingHand(HeadlessHost host, Camera camera, SurfaceFrame frame)
{
    private const int Side = 512;

    /// <summary>
    /// Strokes along the motif's prominent contours, longest first, in the picture's own frame (0..1 from the
    /// top left): the lines a careful player follows, without the fine texture.
    /// </summary>
    public static List<Vector2[]> Contours(Picture reference, int strokes)
    {
        using var grey = PictureMat.ToGrey(PictureResampler.Resample(reference, Side, Side));
        Cv2.GaussianBlur(grey, grey, new Size(0, 0), 2.5);
        using var edges = new Mat();
        Cv2.Canny(grey, edges, 50, 150);
        Cv2.FindContours(edges, out Point[][] contours, out _, RetrievalModes.List, ContourApproximationModes.ApproxSimple);
        return contours.Where(c => Cv2.ArcLength(c, false) >= 40).OrderByDescending(c => Cv2.ArcLength(c, false)).Take(strokes)
            .Select(c => Cv2.ApproxPolyDP(c, 1.5, false).Select(p => new Vector2(p.X / (float)Side, p.Y / (float)Side)).ToArray())
            .ToList();
    }

    public static List<Vector2[]> Scribble(int strokes, int seed)
    {
        var random = new Random(seed);
        return Enumerable.Range(0, strokes).Select(_ =>
        {
            var start = new Vector2(random.NextSingle(), random.NextSingle());
            var end = new Vector2(random.NextSingle(), random.NextSingle());
            return Enumerable.Range(0, 12).Select(i => Vector2.Lerp(start, end, i / 11f)).ToArray();
        }).ToList();
    }

    public void Draw(IEnumerable<Vector2[]> strokes)
    {
        foreach (var stroke in strokes) Stroke(stroke);
    }

    public void Stroke(Vector2[] picturePoints)
    {
        var screen = picturePoints.Select(ToScreen).ToArray();
        host.Input.MoveMouse(screen[0].X, screen[0].Y); host.Step();
        host.Input.Press(); host.Step();
        foreach (var p in screen.Skip(1)) { host.Input.MoveMouse(p.X, p.Y); host.Step(); }
        host.Input.Release(); host.Step();
    }

    /// <summary>A point of the picture (0..1 from its top left) on the screen.</summary>
    public Vector2 ToScreen(Vector2 uv)
    {
        var world = frame.Centre + frame.Right * ((uv.X - 0.5f) * frame.Size.X) + frame.Up * ((0.5f - uv.Y) * frame.Size.Y);
        var s = camera.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }
}
