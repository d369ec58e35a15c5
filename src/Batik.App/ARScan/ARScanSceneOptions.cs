using Batik.App.CameraSetup;
using Batik.Vision.Camera;

namespace Batik.App.ARScan;

/// <summary>How the scan scene is built: what the simulated camera shows, the scan tunables; the camera itself is the app's <see cref="CameraSetting"/>.</summary>
public static class ARScanSceneOptions
{
    public static SimulatedCloth Cloth { get; set; } = SimulatedCloth.ChosenMotif;

    /// <summary>Where the simulated cloth lies at start: a little left of centre, so the card beside it stays in view.</summary>
    public static SimulatedClothPose ClothPose { get; set; } = DefaultClothPose;

    public static SimulatedClothPose DefaultClothPose => new(-0.055, 0.005, 0.34, 8, -6, 4);

    public static float ScanTimeoutSeconds { get; set; } = 10f;

    /// <summary>
    /// When the scene opens with nobody signed in and no motif chosen (started on its own, without the lobby),
    /// sign in as a guest of this device and take the first catalogue motif, so the scan can be tried.
    /// </summary>
    public static bool PreviewWhenStartedAlone { get; set; } = true;

    /// <summary>Builds the camera source instead of <see cref="CameraKind"/> at each scene load (tests, other devices).</summary>
    public static Func<ICameraSource>? SourceFactory { get; set; }

    public static void Reset()
    {
        CameraSetting.Reset();
        Cloth = SimulatedCloth.ChosenMotif;
        ClothPose = DefaultClothPose;
        ScanTimeoutSeconds = 10f;
        PreviewWhenStartedAlone = true;
        SourceFactory = null;
    }
}
