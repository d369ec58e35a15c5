namespace Batik.Vision.Camera;

/// <summary>Life of a camera source as the capture code sees it.</summary>
public enum CameraSourceState
{
    Stopped,
    /// <summary>Opened and waiting for the first frame (width stays at most 16 until then).</summary>
    Starting,
    Playing,
    /// <summary>The device exists but this process may not open it.</summary>
    PermissionDenied,
    /// <summary>No such device, file or picture.</summary>
    NotFound,
    /// <summary>Opened once but stopped delivering, or could not be opened for another reason.</summary>
    Failed,
}
