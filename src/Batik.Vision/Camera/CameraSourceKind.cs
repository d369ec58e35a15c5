namespace Batik.Vision.Camera;

public enum CameraSourceKind
{
    /// <summary>Webcam, else the video file, else the still picture (when set), else the simulated cloth.</summary>
    Auto,
    Webcam,
    VideoFile,
    StillPicture,
    Simulated,
}
