namespace Batik.Services.ImageBackend.Extraction;

/// <summary>The two ways a tap is turned into a region, by their wire values.</summary>
public static class ExtractionMode
{
    /// <summary>The smallest closed contour around the tap.</summary>
    public const string Contour = "opencv";

    /// <summary>Segmentation of the object under the tap.</summary>
    public const string Segmentation = "sam2";

    public static bool IsKnown(string? mode) => mode is Contour or Segmentation;
}
