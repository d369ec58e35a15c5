namespace Batik.Vision.Camera;

/// <summary>Whether the camera may be used; sources other than a webcam always grant it.</summary>
public enum CameraPermission
{
    Unknown,
    Granted,
    Denied,
}
