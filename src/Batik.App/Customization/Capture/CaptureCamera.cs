using Batik.App.CameraSetup;
using Batik.Engine.Imaging;
using Batik.Vision.Camera;

namespace Batik.App.Customization.Capture;

/// <summary>The app's camera choice as the capture scene opens it: its own simulated cloth on a table, the rest as chosen.</summary>
public static class CaptureCamera
{
    public static CameraSourceSettings SettingsFor(CameraChoice choice, IReadOnlyList<CameraDeviceInfo> webcams, int width, int height, int fps, Picture cloth)
    {
        var settings = new CameraSourceSettings
        {
            Kind = IsSimulated(choice, webcams) ? CameraSourceKind.Simulated : choice.Kind,
            DeviceFolder = CameraSetting.DeviceFolder,
            RequestedWidth = width, RequestedHeight = height, RequestedFps = fps,
            SimulatedPicture = cloth,
        };
        if (settings.Kind == CameraSourceKind.Webcam) settings.WebcamDevice = DevicePath(choice, webcams);
        if (choice.Kind == CameraSourceKind.VideoFile) settings.VideoFilePath = choice.FilePath;
        if (choice.Kind == CameraSourceKind.StillPicture) settings.StillPicturePath = choice.FilePath;
        return settings;
    }

    /// <summary>The simulated table when chosen, or when no webcam was named and none is plugged in.</summary>
    public static bool IsSimulated(CameraChoice choice, IReadOnlyList<CameraDeviceInfo> webcams)
        => choice.Kind == CameraSourceKind.Simulated || (choice == CameraChoice.FirstWebcam && webcams.Count == 0);

    // A numbered webcam that is gone is still asked for, so the shutter reports it missing rather than showing another.
    private static string DevicePath(CameraChoice choice, IReadOnlyList<CameraDeviceInfo> webcams)
        => choice.WebcamIndex < 0 ? webcams[0].Path
            : webcams.FirstOrDefault(d => CameraDevices.IndexOf(d.Path) == choice.WebcamIndex)?.Path
              ?? Path.Combine(CameraSetting.DeviceFolder, "video" + choice.WebcamIndex.ToString(System.Globalization.CultureInfo.InvariantCulture));
}
