using Batik.Engine.Imaging;
using Batik.Vision.Camera;

namespace Batik.App.Customization.Capture;

/// <summary>How the capture scene opens its camera: the chosen kind, and for the simulated one, the cloth and its pose.</summary>
public static class UploadAndScanSceneOptions
{
    /// <summary>Webcam when one is found, else the simulated cloth on a table.</summary>
    public static CameraSourceKind CameraKind { get; set; } = CameraSourceKind.Auto;

    public static string VideoFilePath { get; set; } = "";
    public static string StillPicturePath { get; set; } = "";

    /// <summary>What the simulated camera shows; a sample motif from the catalogue when null.</summary>
    public static Picture? ClothPicture { get; set; }

    /// <summary>Where the simulated cloth lies at start: a little too far and off to the side, to be framed by the player.</summary>
    public static SimulatedClothPose ClothPose { get; set; } = DefaultClothPose;

    public static SimulatedClothPose DefaultClothPose => new(0.045, 0.02, 0.3, 10, -8, 6);

    /// <summary>Builds the camera instead of <see cref="CameraKind"/> (tests, other devices).</summary>
    public static Func<ICameraSource>? SourceFactory { get; set; }

    public static void Reset()
    {
        CameraKind = CameraSourceKind.Auto;
        VideoFilePath = StillPicturePath = "";
        ClothPicture = null;
        ClothPose = DefaultClothPose;
        SourceFactory = null;
    }
}
