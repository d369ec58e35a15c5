using OpenCvSharp;

namespace Batik.Vision.Tracking;

/// <summary>
/// What the matcher keeps of a reference picture: keypoints and ORB descriptors in reference space (the
/// picture shrunk to <see cref="FeatureExtractor.ReferenceDimension"/> on its longer side), and a small
/// grey template for the correlation check.
/// </summary>
internal sealed class ReferenceFeatures : IDisposable
{
    public ReferenceFeatures(Point2f[] points, Mat descriptors, Size2f size, Mat template, Mat alignment)
    {
        Points = points;
        Descriptors = descriptors;
        Size = size;
        Template = template;
        Alignment = alignment;
    }

    /// <summary>Grey picture, <see cref="FeatureExtractor.AlignmentDimension"/> on its longer side, for the direct alignment that sharpens the outline.</summary>
    public Mat Alignment { get; }

    public Point2f[] Points { get; }

    /// <summary>
    /// For an exactly tiled picture, the tile size in reference space; <see cref="Points"/> and
    /// <see cref="Descriptors"/> then describe one tile, in tile coordinates. Null for other pictures.
    /// </summary>
    public Size2f? Period { get; init; }
    public Mat Descriptors { get; }

    /// <summary>Size of reference space in pixels.</summary>
    public Size2f Size { get; }

    /// <summary>Blurred grey template, <see cref="FeatureExtractor.TemplateDimension"/> on its longer side.</summary>
    public Mat Template { get; }

    public void Dispose()
    {
        Descriptors.Dispose();
        Template.Dispose();
        Alignment.Dispose();
    }
}
