using Batik.Engine.Imaging;
using Batik.Vision.Imaging;
using OpenCvSharp;

namespace Batik.App.Tests.ARScan;

/// <summary>
/// A photo and a short video of a sample motif's cloth lying on a table, made here: the motif picture warped in
/// perspective onto a grainy wooden ground, the video drifting the cloth a little from frame to frame.
/// </summary>
internal static class ClothSceneFixture
{
    private const int Width = 640, Height = 480;

    public static string WritePhoto(Picture motif, string folder, string name = "kain-meja.png")
    {
        var path = Path.Combine(folder, name);
        using var scene = Scene(motif, 0);
        Cv2.ImWrite(path, scene);
        return path;
    }

    public static string WriteVideo(Picture motif, string folder, string name = "kain-meja.avi", int frames = 24)
    {
        var path = Path.Combine(folder, name);
        using var writer = new VideoWriter(path, FourCC.MJPG, 24, new OpenCvSharp.Size(Width, Height));
        if (!writer.IsOpened()) throw new InvalidOperationException("no video writer for " + path);
        for (int i = 0; i < frames; i++)
        {
            using var frame = Scene(motif, i);
            writer.Write(frame);
        }
        return path;
    }

    /// <summary>One frame (BGR, top row first): the cloth's corners shift by a pixel or two per frame.</summary>
    private static Mat Scene(Picture motif, int frame)
    {
        var table = new Mat(Height, Width, MatType.CV_8UC3, new Scalar(70, 110, 150));
        using (var grain = new Mat(Height, Width, MatType.CV_8UC3))
        {
            Cv2.Randn(grain, new Scalar(0, 0, 0), new Scalar(12, 12, 12));
            Cv2.Add(table, grain, table);
        }
        using var rgba = PictureMat.ToRgbaMat(motif);
        using var bgr = new Mat();
        Cv2.CvtColor(rgba, bgr, ColorConversionCodes.RGBA2BGR);
        float d = frame * 1.5f;
        var from = new[] { new Point2f(0, 0), new Point2f(motif.Width, 0), new Point2f(motif.Width, motif.Height), new Point2f(0, motif.Height) };
        var to = new[] { new Point2f(90 + d, 140), new Point2f(300 + d, 150), new Point2f(310 + d, 355), new Point2f(82 + d, 345) };
        using var warp = Cv2.GetPerspectiveTransform(from, to);
        Cv2.WarpPerspective(bgr, table, warp, table.Size(), InterpolationFlags.Linear, BorderTypes.Transparent);
        return table;
    }
}
