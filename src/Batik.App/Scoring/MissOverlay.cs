using Batik.Engine.Imaging;
using OpenCvSharp;

namespace Batik.App.Scoring;

/// <summary>
/// The picture that shows a player where the tracing missed: the reference's edges in one colour and the
/// strokes in another, on a light ground, both laid out in the capture's frame.
/// </summary>
public static class MissOverlay
{
    public static readonly Color32 EdgeColour = Color32.FromHex("#C9A227");
    public static readonly Color32 StrokeColour = Color32.FromHex("#8E2B21");
    public static readonly Color32 Ground = Color32.FromHex("#F3E9D2");
    private const int InkDifference = 60;

    /// <param name="reference">The motif picture (any size; it is resampled to the capture's).</param>
    /// <param name="capture">The strokes on their capture background.</param>
    /// <param name="background">The capture camera's clear colour: pixels far from it are strokes.</param>
    public static Picture Build(Picture reference, Picture capture, Color32 background)
    {
        var sized = reference.Width == capture.Width && reference.Height == capture.Height
            ? reference : PictureResampler.Resample(reference, capture.Width, capture.Height);
        using var edges = CannyEdgeDetection.EdgeMap(sized);
        var overlay = Picture.Filled(capture.Width, capture.Height, Ground);
        for (int y = 0; y < capture.Height; y++)
            for (int x = 0; x < capture.Width; x++)
            {
                // Matrix rows run top-down, picture rows bottom-up.
                if (edges.At<byte>(capture.Height - 1 - y, x) != 0) overlay.SetPixel(x, y, EdgeColour);
                if (IsStroke(capture.GetPixel(x, y), background)) overlay.SetPixel(x, y, StrokeColour);
            }
        return overlay;
    }

    public static bool IsStroke(Color32 pixel, Color32 background)
    {
        if (pixel.A < 40) return false;
        int d = Math.Max(Math.Abs(pixel.R - background.R), Math.Max(Math.Abs(pixel.G - background.G), Math.Abs(pixel.B - background.B)));
        return d > InkDifference || Math.Abs(pixel.A - background.A) > 200;
    }
}
