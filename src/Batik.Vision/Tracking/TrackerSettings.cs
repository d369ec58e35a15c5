namespace Batik.Vision.Tracking;

/// <summary>Tunables of the image tracker. Defaults suit 640x480 frames of a printed cloth at arm's length.</summary>
public sealed class TrackerSettings
{
    /// <summary>Horizontal field of view assumed for the pose when the source reports none.</summary>
    public double HorizontalFieldOfViewDegrees { get; set; } = 60;

    /// <summary>Frames are searched at most this large on their longer side (larger frames are shrunk first).</summary>
    public int DetectionMaxDimension { get; set; } = 640;

    /// <summary>Keypoints taken from each frame.</summary>
    public int FrameFeatures { get; set; } = 700;

    /// <summary>FAST corner threshold of the frame's keypoints (lower finds more on soft or far cloths, at a cost).</summary>
    public int FastThreshold { get; set; } = 16;

    /// <summary>Nearest over second-nearest descriptor distance above which a match is ambiguous and dropped.</summary>
    public double RatioTest { get; set; } = 0.8;

    /// <summary>Fewest RANSAC inliers that count as a detection (raised for large references, see <see cref="InlierShareOfReference"/>).</summary>
    public int MinInliers { get; set; } = 10;

    /// <summary>Inliers needed as a share of the reference's keypoints.</summary>
    public double InlierShareOfReference { get; set; } = 0.006;

    /// <summary>RANSAC reprojection threshold in frame pixels.</summary>
    public double RansacThresholdPixels { get; set; } = 4;

    /// <summary>Smallest share of the frame the picture's outline may cover.</summary>
    public double MinAreaShare { get; set; } = 0.01;

    /// <summary>
    /// Smallest normalized cross-correlation between the rectified candidate and the reference (grey, 64 pixels
    /// across). The true picture scores about 0.9 and up; another batik pulled into the same outline about 0.6.
    /// </summary>
    public double MinCorrelation { get; set; } = 0.7;

    /// <summary>
    /// Follow a picture found in the previous frame by direct alignment from its last outline, and search
    /// with keypoints only when that fails: several times cheaper per frame while the cloth is in view.
    /// </summary>
    public bool FollowBetweenFrames { get; set; } = true;

    /// <summary>
    /// While at least one picture is followed, the rest of the library is searched every this many frames
    /// (a picture that was just lost is searched at once).
    /// </summary>
    public int SearchIntervalWhileFollowing { get; set; } = 4;

    /// <summary>References, most votes first, that get the geometric checks in one search; the rest are outvoted.</summary>
    public int MaxSearchCandidates { get; set; } = 4;

    /// <summary>A picture followed by optical flow is sharpened by a short direct alignment every this many frames.</summary>
    public int SharpenEveryFramesOnFlow { get; set; } = 4;

    /// <summary>Consecutive frames a new candidate must be found in before it is reported as added.</summary>
    public int ConfirmFrames { get; set; } = 2;

    /// <summary>Seconds a picture stays Limited after it was last seen before it is removed.</summary>
    public double LostTimeoutSeconds { get; set; } = 1.5;

    /// <summary>Cap on OpenCV's own threads, process-wide (0 leaves OpenCV's default). One keeps the tracker on one core.</summary>
    public int OpenCvThreads { get; set; } = 1;
}
