using Batik.Engine.Imaging;

namespace Batik.App.Customization.Extraction;

/// <summary>The picture as the backend gets it: at most a given number of pixels on its longer side.</summary>
public static class BackendPicture
{
    public const string DownscaledName = "CustomizationSourceImage_Downscaled";

    /// <summary>The size to send: unchanged when it fits, else scaled so the longer side is <paramref name="maxDimension"/>.</summary>
    public static (int Width, int Height) SizeFor(int width, int height, int maxDimension)
    {
        int longer = Math.Max(width, height);
        if (longer <= maxDimension) return (width, height);
        double scale = maxDimension / (double)longer;
        return (Math.Max(1, (int)Math.Round(scale * width, MidpointRounding.ToEven)), Math.Max(1, (int)Math.Round(scale * height, MidpointRounding.ToEven)));
    }

    public static Picture Downscale(Picture source, int maxDimension)
    {
        var (w, h) = SizeFor(source.Width, source.Height, maxDimension);
        return PictureResampler.Resample(source, w, h);
    }
}
