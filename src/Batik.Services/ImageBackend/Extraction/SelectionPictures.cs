using OpenCvSharp;

namespace Batik.Services.ImageBackend.Extraction;

/// <summary>The two pictures of a selection, both RGBA PNGs of the picture's size.</summary>
public static class SelectionPictures
{
    /// <summary>Highlight colour (BGR) of the overlay, a warm amber that stands out on indigo and brown cloth.</summary>
    private static readonly Scalar Highlight = new(40, 190, 255);
    private const int FillAlpha = 110, OutlineAlpha = 235, OutlineWidth = 3;

    /// <summary>The selection as a see-through tint with a firm outline, so the photo stays visible beneath it.</summary>
    public static byte[] OverlayPng(Mat selection)
    {
        using var overlay = new Mat(selection.Size(), MatType.CV_8UC4, Scalar.All(0));
        overlay.SetTo(new Scalar(Highlight.Val0, Highlight.Val1, Highlight.Val2, FillAlpha), selection);
        Cv2.FindContours(selection, out Point[][] outlines, out _, RetrievalModes.List, ContourApproximationModes.ApproxSimple);
        Cv2.DrawContours(overlay, outlines, -1, new Scalar(Highlight.Val0, Highlight.Val1, Highlight.Val2, OutlineAlpha), OutlineWidth);
        return Encode(overlay);
    }

    /// <summary>The selected pixels in their colours, fully opaque; everything else transparent black.</summary>
    public static byte[] CutoutPng(Mat bgr, Mat selection)
    {
        using var cutout = new Mat(bgr.Size(), MatType.CV_8UC4, Scalar.All(0));
        using var bgra = new Mat();
        Cv2.CvtColor(bgr, bgra, ColorConversionCodes.BGR2BGRA);
        bgra.CopyTo(cutout, selection);
        return Encode(cutout);
    }

    private static byte[] Encode(Mat picture)
    {
        Cv2.ImEncode(".png", picture, out byte[] png);
        return png;
    }
}
