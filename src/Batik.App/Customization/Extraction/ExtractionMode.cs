namespace Batik.App.Customization.Extraction;

/// <summary>How the backend turns a tap into a region: ISEN-ISEN (contour, "opencv") or ELEMENTS (segmentation, "sam2").</summary>
public enum ExtractionMode
{
    OpenCv = 0,
    Sam2 = 1,
}
