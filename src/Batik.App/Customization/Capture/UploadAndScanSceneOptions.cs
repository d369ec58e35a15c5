using Batik.App.CameraSetup;
using Batik.Engine.Imaging;
using Batik.Vision.Camera;

namespace Batik.App.Customization.Capture;

/// <summary>What the simulated camera of the capture scene shows, and a camera factory for tests; the camera itself is the app's <see cref="CameraSetting"/>.</summary>
public static class UploadAndScanSceneOptions
{
    /// <summary>What the simulated camera shows; a sample motif from the catalogue when null.</summary>
    public static Picture? ClothPicture { get; set; }

    /// <summary>Where the simulated cloth lies at start: a little too far and off to the side, to be framed by the player.</summary>
    public static SimulatedClothPose ClothPose { get; set; } = DefaultClothPose;

    public static SimulatedClothPose DefaultClothPose => new(0.04, 0, 0.3, 6, -5, 5);

    /// <summary>Builds the camera instead of <see cref="CameraKind"/> (tests, other devices).</summary>
    public static Func<ICameraSource>? SourceFactory { get; set; }

    public static void Reset()
    {
        ClothPicture = null;
        ClothPose = DefaultClothPose;
        SourceFactory = null;
        CameraSetting.Reset();
    }
}
