using Batik.Engine.Imaging;

namespace Batik.Vision.Camera;

/// <summary>Which camera to use and how to open it.</summary>
public sealed class CameraSourceSettings
{
    public CameraSourceKind Kind { get; set; } = CameraSourceKind.Auto;

    /// <summary>Webcam device node or name as listed; empty picks the first one found.</summary>
    public string WebcamDevice { get; set; } = "";

    public int RequestedWidth { get; set; } = 640;
    public int RequestedHeight { get; set; } = 480;
    public int RequestedFps { get; set; } = 30;

    /// <summary>Assumed horizontal field of view of the lens (webcams do not report one).</summary>
    public double HorizontalFieldOfViewDegrees { get; set; } = 60;

    /// <summary>Clockwise turn the frames need to be upright (a camera mounted sideways); reported as the frame rotation.</summary>
    public int RotationAngle { get; set; }

    public bool VerticallyMirrored { get; set; }

    /// <summary>Mirror left to right, as a user-facing webcam is usually shown.</summary>
    public bool HorizontallyMirrored { get; set; }

    public string VideoFilePath { get; set; } = "";
    public string StillPicturePath { get; set; } = "";

    /// <summary>What the simulated camera shows on its table; a generated cloth when null.</summary>
    public Picture? SimulatedPicture { get; set; }

    public int SimulatedSeed { get; set; } = 1;

    /// <summary>Folder searched for /dev/video* nodes (tests point it elsewhere).</summary>
    public string DeviceFolder { get; set; } = "/dev";
}
