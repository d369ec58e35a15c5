using Batik.Engine.Imaging;

namespace Batik.App.Customization.Export;

/// <summary>Pixel sizes of the exported picture and of the free-draw sketch, from the picture area's size.</summary>
public static class ExportSizing
{
    /// <summary>The longer side becomes <paramref name="exportSize"/>; smaller areas are scaled up.</summary>
    public static (int Width, int Height) Download(float width, float height, int exportSize)
    {
        float a = width / height;
        return a >= 1
            ? (exportSize, Math.Max(1, PictureResampler.ToPixels(exportSize / a)))
            : (Math.Max(1, PictureResampler.ToPixels(a * exportSize)), exportSize);
    }

    /// <summary>The area's own size, shrunk so that its longer side stays within <paramref name="maxSize"/>.</summary>
    public static (int Width, int Height) Sketch(float width, float height, int maxSize)
    {
        float longer = MathF.Max(width, height);
        float k = longer > maxSize ? maxSize / longer : 1f;
        if (k < 0.999f)
            return (Math.Max(1, PictureResampler.ToPixels(k * width)), Math.Max(1, PictureResampler.ToPixels(k * height)));
        return (Math.Max(1, PictureResampler.ToPixels(width)), Math.Max(1, PictureResampler.ToPixels(height)));
    }
}
