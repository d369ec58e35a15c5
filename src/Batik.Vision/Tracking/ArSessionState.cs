namespace Batik.Vision.Tracking;

public enum ArSessionState
{
    None,
    /// <summary>No camera source could be opened.</summary>
    Unsupported,
    /// <summary>A camera is starting (or was lost) and no frame has been tracked yet.</summary>
    Initializing,
    /// <summary>Frames are arriving and being tracked.</summary>
    Tracking,
}
