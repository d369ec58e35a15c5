using Batik.Engine.Imaging;
using Batik.Vision.Imaging;
using OpenCvSharp;

namespace Batik.App.Scoring;

/// <summary>
/// The picture that shows a player where the tracing missed: the strokes in a pale red and the reference's
/// lines drawn over them in indigo, on a light ground, both laid out in the capture's frame. A line with no red
/// under it was missed; red with no line under it strays from the motif.
/// </summary>
public static class MissOverlay
{
    public static readonly Color32 EdgeColour = Color32.FromHex("#1F2A44");
    public static readonly Color32 StrokeColour = Color32.FromHex("#E0907E");
    public static readonly Color32 Ground = Color32.FromHex("#F3E9D2");
    private const int InkDifference = 60;

    /// <param name="reference">The motif picture (any size; it is resampled to the capture's).</param>
    /// <param name="capture">The strokes on their capture background.</param>
    /// <param name="background">The capture camera's clear colour: pixels far from it are strokes.</param>
    public const int MaxSide = 512;

    public static Picture Build(Picture reference, Picture capture, Color32 background)
    {
        // The panel shows it at about 300 pixels; larger captures are brought down first.
        if (capture.Width > MaxSide || capture.Height > MaxSide) capture = PictureResampler.Resample(capture, MaxSide, MaxSide * capture.Height / capture.Width);
        var sized = reference.Width == capture.Width && reference.Height == capture.Height
            ? reference : PictureResampler.Resample(reference, capture.Width, capture.Height);
        using var edges = ProminentEdges(sized);
        var overlay = Picture.Filled(capture.Width, capture.Height, Ground);
        for (int y = 0; y < capture.Height; y++)
            for (int x = 0; x < capture.Width; x++)
            {
                // Matrix rows run top-down, picture rows bottom-up.
                if (IsStroke(capture.GetPixel(x, y), background)) overlay.SetPixel(x, y, StrokeColour);
                if (edges.At<byte>(capture.Height - 1 - y, x) != 0) overlay.SetPixel(x, y, EdgeColour);
            }
        return overlay;
    }

    // The lines a tracing is expected to follow: edges of the smoothed picture, without its fine texture.
    private static Mat ProminentEdges(Picture picture)
    {
        using var grey = PictureMat.ToGrey(picture);
        Cv2.GaussianBlur(grey, grey, new Size(0, 0), 2.0);
        var edges = new Mat();
        Cv2.Canny(grey, edges, CannyEdgeDetection.LowThreshold, CannyEdgeDetection.HighThreshold);
        return edges;
    }

    public static bool IsStroke(Color32 pixel, Color32 background)
    {
        if (pixel.A < 40) return false;
        int d = Math.Max(Math.Abs(pixel.R - background.R), Math.Max(Math.Abs(pixel.G - background.G), Math.Abs(pixel.B - background.B)));
        return d > InkDifference || Math.Abs(pixel.A - background.A) > 200;
    }
}
