/*
 * Turns camera settings into a source in two steps: one method chooses and constructs it, then
 * Create copies the orientation settings onto it. An explicit kind is built without trying the
 * others, while the automatic path falls through webcam, video file and still picture to the
 * simulated camera. Nothing is cached here, so each Create call lists devices again if it needs a
 * webcam and returns a new source, which the caller starts and disposes.
 */
using Batik.Engine;
using Batik.Engine.Imaging;

namespace Batik.Vision.Camera;

/// <summary>Picks and builds the camera source named by the settings (not started).</summary>
public static class CameraSourceFactory
{
    public static ICameraSource Create(CameraSourceSettings settings)
    {
        var source = CreateUnconfigured(settings);
        // ICameraSource exposes orientation read-only, so the values are set through the base
        // class; a source not derived from it keeps its own.
        if (source is CameraSourceBase b)
        {
            b.RotationAngle = settings.RotationAngle;
            b.VerticallyMirrored = settings.VerticallyMirrored;
            b.HorizontallyMirrored = settings.HorizontallyMirrored;
        }
        return source;
    }

    private static ICameraSource CreateUnconfigured(CameraSourceSettings settings)
    {
        switch (settings.Kind)
        {
            case CameraSourceKind.Webcam:
                return CreateWebcam(settings) ?? new WebcamSource(new CameraDeviceInfo("Webcam", NamedDevice(settings) ?? "/dev/video0", false));
            case CameraSourceKind.VideoFile:
                return new VideoFileSource(settings.VideoFilePath, settings.HorizontalFieldOfViewDegrees);
            case CameraSourceKind.StillPicture:
                return new StillPictureSource(settings.StillPicturePath, 30, settings.HorizontalFieldOfViewDegrees);
            case CameraSourceKind.Simulated:
                return CreateSimulated(settings);
        }
        // Auto lands here, as does any undefined enum value. Files are tested for existence only
        // on this path, because a missing one must lead to the next choice.
        if (CreateWebcam(settings) is { } webcam) return webcam;
        if (settings.VideoFilePath.Length > 0 && File.Exists(settings.VideoFilePath))
            return new VideoFileSource(settings.VideoFilePath, settings.HorizontalFieldOfViewDegrees);
        if (settings.StillPicturePath.Length > 0 && File.Exists(settings.StillPicturePath))
            return new StillPictureSource(settings.StillPicturePath, 30, settings.HorizontalFieldOfViewDegrees);
        Log.Info("[Camera] No webcam found; using the simulated camera");
        return CreateSimulated(settings);
    }

    /// <summary>The cameras to offer in a list: every webcam, then the simulated one.</summary>
    public static IReadOnlyList<CameraDeviceInfo> ListCameras(CameraSourceSettings settings) =>
        [.. CameraDevices.List(settings.DeviceFolder), new CameraDeviceInfo("Simulated camera", "simulated", false)];

    private static WebcamSource? CreateWebcam(CameraSourceSettings settings)
    {
        var devices = CameraDevices.List(settings.DeviceFolder);
        var named = NamedDevice(settings);
        // A path match anywhere in the list beats a name match. A named device that is not listed
        // gives null rather than the first webcam, so Auto moves on to the files.
        var device = named != null ? devices.FirstOrDefault(d => d.Path == named) ?? devices.FirstOrDefault(d => d.Name == named) : devices.FirstOrDefault();
        return device == null ? null
            : new WebcamSource(device, settings.RequestedWidth, settings.RequestedHeight, settings.RequestedFps, settings.HorizontalFieldOfViewDegrees);
    }

    private static string? NamedDevice(CameraSourceSettings settings) => settings.WebcamDevice.Length > 0 ? settings.WebcamDevice : null;

    private static SimulatedCameraSource CreateSimulated(CameraSourceSettings settings)
    {
        var picture = settings.SimulatedPicture ?? PlainCloth();
        // The simulated source throws below 32 pixels a side, so a requested width of 0 becomes
        // 64.
        return new SimulatedCameraSource(picture, Math.Max(64, settings.RequestedWidth), Math.Max(64, settings.RequestedHeight),
            settings.HorizontalFieldOfViewDegrees, settings.SimulatedSeed, framesPerSecond: settings.RequestedFps);
    }

    private static Picture PlainCloth() => Picture.Filled(256, 256, new Color32(222, 206, 176));
}
