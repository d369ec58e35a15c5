namespace Batik.Vision.Tracking;

public enum TrackingState
{
    None,
    /// <summary>Known but not seen in the latest frames; corners and pose are the last ones seen.</summary>
    Limited,
    Tracking,
}
