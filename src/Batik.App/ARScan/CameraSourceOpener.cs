using Batik.App.CameraSetup;
using Batik.Engine;
using Batik.Vision.Camera;

namespace Batik.App.ARScan;

/// <summary>
/// Turns the player's camera choice into a source for the scan: a webcam that does not open, or a file that is not
/// there, falls back to the simulated cloth, and <see cref="Opened.Used"/> says what is really shown.
/// </summary>
public static class CameraSourceOpener
{
    public sealed record Opened(ICameraSource Source, CameraChoice Used, string? Problem);

    public static Opened Open(CameraChoice wanted, CameraSourceSettings template, IReadOnlyList<CameraDeviceInfo> webcams)
    {
        switch (wanted.Kind)
        {
            case CameraSourceKind.Webcam:
                return OpenWebcam(wanted, template, webcams);
            case CameraSourceKind.VideoFile when File.Exists(wanted.FilePath):
                return new Opened(new VideoFileSource(wanted.FilePath, template.HorizontalFieldOfViewDegrees), wanted, null);
            case CameraSourceKind.StillPicture when File.Exists(wanted.FilePath):
                return new Opened(new StillPictureSource(wanted.FilePath, 30, template.HorizontalFieldOfViewDegrees), wanted, null);
            case CameraSourceKind.VideoFile or CameraSourceKind.StillPicture:
                return Fallback(template, "Berkas " + Path.GetFileName(wanted.FilePath) + " tidak ditemukan; kamera simulasi dipakai.");
            default:
                return Fallback(template, null);
        }
    }

    private static Opened OpenWebcam(CameraChoice wanted, CameraSourceSettings template, IReadOnlyList<CameraDeviceInfo> webcams)
    {
        var candidates = wanted.WebcamIndex >= 0
            ? webcams.Where(d => CameraDevices.IndexOf(d.Path) == wanted.WebcamIndex)
            : webcams;
        foreach (var device in candidates)
        {
            if (!WebcamSource.CanOpen(device)) continue;
            var source = new WebcamSource(device, template.RequestedWidth, template.RequestedHeight, template.RequestedFps, template.HorizontalFieldOfViewDegrees);
            return new Opened(source, CameraChoice.Webcam(CameraDevices.IndexOf(device.Path)), null);
        }
        // Without a choice made, no webcam is no problem worth a message: the simulated cloth is the default.
        string? problem = wanted.WebcamIndex >= 0 ? $"Webcam {wanted.WebcamIndex} tidak dapat dibuka; kamera simulasi dipakai." : null;
        return Fallback(template, problem);
    }

    private static Opened Fallback(CameraSourceSettings template, string? problem)
    {
        if (problem != null) Log.Warning("[ARScan] " + problem);
        var settings = new CameraSourceSettings
        {
            Kind = CameraSourceKind.Simulated, SimulatedPicture = template.SimulatedPicture,
            RequestedWidth = template.RequestedWidth, RequestedHeight = template.RequestedHeight,
            HorizontalFieldOfViewDegrees = template.HorizontalFieldOfViewDegrees,
        };
        return new Opened(CameraSourceFactory.Create(settings), CameraChoice.Simulated, problem);
    }
}
