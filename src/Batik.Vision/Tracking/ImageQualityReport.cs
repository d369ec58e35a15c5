namespace Batik.Vision.Tracking;

/// <summary>
/// How well a picture will track. <see cref="Score"/> runs from 0 to 100; <see cref="Problem"/> names the first
/// reason for refusal, or is null when the picture is trackable.
/// </summary>
public sealed record ImageQualityReport(int Score, int KeypointCount, int CoveredCells, double Contrast, bool IsTrackable, string? Problem);
