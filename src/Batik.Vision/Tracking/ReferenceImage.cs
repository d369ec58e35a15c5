/*
 * Holds one picture's identity, metric size, quality report and matcher features, all set once in
 * the constructor, so replacing a picture means building a new instance.
 */
namespace Batik.Vision.Tracking;

/// <summary>A picture the tracker looks for, with its physical size in metres.</summary>
public sealed class ReferenceImage
{
    internal ReferenceImage(Guid id, string name, double widthMetres, int pixelWidth, int pixelHeight, ImageQualityReport quality, ReferenceFeatures features)
    {
        Id = id;
        Name = name;
        PhysicalWidth = widthMetres;
        // Height follows the pixel aspect ratio: 0.5 m across 1000x800 pixels gives 0.4 m.
        // Multiplying by the double first avoids integer division.
        PhysicalHeight = widthMetres * pixelHeight / pixelWidth;
        PixelWidth = pixelWidth;
        PixelHeight = pixelHeight;
        Quality = quality;
        Features = features;
    }

    public Guid Id { get; }
    public string Name { get; }
    public double PhysicalWidth { get; }
    public double PhysicalHeight { get; }
    public int PixelWidth { get; }
    public int PixelHeight { get; }
    public ImageQualityReport Quality { get; }

    internal ReferenceFeatures Features { get; }
}
