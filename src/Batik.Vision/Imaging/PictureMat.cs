using System.Runtime.InteropServices;
using Batik.Engine.Imaging;
using OpenCvSharp;

namespace Batik.Vision.Imaging;

/// <summary>
/// The one boundary between engine pictures (RGBA, bottom row first) and OpenCV matrices (top row first).
/// </summary>
public static class PictureMat
{
    /// <summary>Copies a picture into a new top-down 4-channel RGBA matrix.</summary>
    public static Mat ToRgbaMat(Picture picture)
    {
        var mat = new Mat(picture.Height, picture.Width, MatType.CV_8UC4);
        CopyBottomUpToMat(picture.Pixels, picture.Width, picture.Height, mat);
        return mat;
    }

    /// <summary>Top-down 8-bit grey matrix of a picture.</summary>
    public static Mat ToGrey(Picture picture)
    {
        using var rgba = ToRgbaMat(picture);
        var grey = new Mat();
        Cv2.CvtColor(rgba, grey, ColorConversionCodes.RGBA2GRAY);
        return grey;
    }

    /// <summary>A top-down matrix (grey, BGR or RGBA as flagged) as 8-bit grey into <paramref name="grey"/>, rows kept in order.</summary>
    public static void ToGrey(Mat topDown, bool sourceIsBgr, Mat grey)
    {
        var type = topDown.Type();
        if (type == MatType.CV_8UC1) topDown.CopyTo(grey);
        else if (type == MatType.CV_8UC3) Cv2.CvtColor(topDown, grey, sourceIsBgr ? ColorConversionCodes.BGR2GRAY : ColorConversionCodes.RGB2GRAY);
        else Cv2.CvtColor(topDown, grey, sourceIsBgr ? ColorConversionCodes.BGRA2GRAY : ColorConversionCodes.RGBA2GRAY);
    }

    /// <summary>Writes a top-down matrix (grey, BGR or RGBA as flagged) into a picture of the same size.</summary>
    public static void CopyToPicture(Mat topDown, Picture target, bool sourceIsBgr)
    {
        if (topDown.Width != target.Width || topDown.Height != target.Height)
            throw new ArgumentException($"Matrix {topDown.Width}x{topDown.Height} does not fit picture {target.Width}x{target.Height}");
        Mat rgba = topDown;
        bool owned = false;
        if (topDown.Type() == MatType.CV_8UC1) { rgba = new Mat(); Cv2.CvtColor(topDown, rgba, ColorConversionCodes.GRAY2RGBA); owned = true; }
        else if (topDown.Type() == MatType.CV_8UC3) { rgba = new Mat(); Cv2.CvtColor(topDown, rgba, sourceIsBgr ? ColorConversionCodes.BGR2RGBA : ColorConversionCodes.RGB2RGBA); owned = true; }
        else if (topDown.Type() == MatType.CV_8UC4 && sourceIsBgr) { rgba = new Mat(); Cv2.CvtColor(topDown, rgba, ColorConversionCodes.BGRA2RGBA); owned = true; }
        else if (!topDown.IsContinuous()) { rgba = topDown.Clone(); owned = true; }
        try
        {
            int stride = target.Width * 4;
            var pixels = target.Pixels;
            for (int y = 0; y < target.Height; y++)
                Marshal.Copy(rgba.Ptr(y), pixels, (target.Height - 1 - y) * stride, stride);
            target.MarkChanged();
        }
        finally
        {
            if (owned) rgba.Dispose();
        }
    }

    public static Picture ToPicture(Mat topDown, bool sourceIsBgr)
    {
        var p = new Picture(topDown.Width, topDown.Height);
        CopyToPicture(topDown, p, sourceIsBgr);
        return p;
    }

    /// <summary>Copies bottom-up RGBA bytes into an existing top-down CV_8UC4 matrix of the same size.</summary>
    public static void CopyBottomUpToMat(byte[] pixels, int width, int height, Mat target)
    {
        int stride = width * 4;
        for (int y = 0; y < height; y++)
            Marshal.Copy(pixels, (height - 1 - y) * stride, target.Ptr(y), stride);
    }
}
