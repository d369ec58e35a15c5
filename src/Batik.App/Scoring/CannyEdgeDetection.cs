using Batik.Engine;
using Batik.Engine.Core;
using Batik.Engine.Imaging;
using Batik.Vision.Imaging;
using OpenCvSharp;

namespace Batik.App.Scoring;

/// <summary>An edge map of a picture (Canny, hysteresis 50 and 150, aperture 3, L1 gradient).</summary>
public sealed class CannyEdgeDetection : Component
{
    public const double LowThreshold = 50, HighThreshold = 150;

    public Picture? inputTexture;

    /// <summary>The last edge image: one channel, 8 bits, top row first.</summary>
    public Mat? edges;

    public void DetectEdges()
    {
        if (inputTexture is null)
        {
            Log.Error("CannyEdgeDetection: Input texture is null.");
            return;
        }
        edges?.Dispose();
        edges = EdgeMap(inputTexture);
        Log.Info("CannyEdgeDetection: Canny Edge Detection applied.");
    }

    /// <summary>The edges of <paramref name="picture"/> as a top-down 8-bit matrix (255 on an edge).</summary>
    public static Mat EdgeMap(Picture picture)
    {
        // The picture's rows run bottom-up; the matrix holds them top-down, flipped at this boundary.
        using var grey = PictureMat.ToGrey(picture);
        var result = new Mat();
        Cv2.Canny(grey, result, LowThreshold, HighThreshold, 3, false);
        return result;
    }

    protected override void OnDestroy()
    {
        edges?.Dispose();
        edges = null;
    }
}
