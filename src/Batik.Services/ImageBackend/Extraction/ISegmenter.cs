using OpenCvSharp;

namespace Batik.Services.ImageBackend.Extraction;

/// <summary>
/// Turns a tap on a picture into the region under it. Registered as a keyed service under the mode's wire
/// value, so a learned segmenter can take the place of the built-in one by registering itself later.
/// </summary>
public interface ISegmenter
{
    /// <summary>Named in the log line and the "X-Segmenter" header of every tap answer.</summary>
    string Name { get; }

    /// <summary>A single-channel mask of the picture's size, 255 inside the region, 0 elsewhere; the caller disposes it.</summary>
    Mat Segment(Mat bgr, Point tap);
}
