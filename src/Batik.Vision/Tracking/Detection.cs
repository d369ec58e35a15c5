using OpenCvSharp;

namespace Batik.Vision.Tracking;

/// <summary>One reference found in one frame: its outline in frame pixels and the evidence for it.</summary>
internal sealed record Detection(Point2f[] Corners, int Inliers, int Matches, double Correlation);
