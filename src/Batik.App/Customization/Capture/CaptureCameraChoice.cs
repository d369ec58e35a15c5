/*
 * Turns the capture camera choice into text for the settings store and back, and into the settings
 * a camera source is opened with. Load passes the stored text through Parse and Save writes
 * ToString, so those two must agree on the prefixes. Target holds a device or file path, and only
 * for the kinds that need one.
 */
using Batik.Engine.Imaging;
using Batik.Engine.Settings;
using Batik.Vision.Camera;

namespace Batik.App.Customization.Capture;

/// <summary>
/// The camera the capture scene opens, kept as a stored setting: "auto" (a webcam, else the simulated cloth),
/// "webcam:DEVICE", "simulated", "video:FILE" or "picture:FILE".
/// </summary>
public sealed record CaptureCameraChoice(CameraSourceKind Kind, string Target = "")
{
    public const string SettingKey = "UploadAndScan.Camera";

    public static readonly CaptureCameraChoice Auto = new(CameraSourceKind.Auto);
    public static readonly CaptureCameraChoice Simulated = new(CameraSourceKind.Simulated);

    public static CaptureCameraChoice Load() => Parse(StoredSettings.GetString(SettingKey, "auto"));

    public void Save() => StoredSettings.SetString(SettingKey, ToString());

    /// <summary>Reads the text form; anything unknown is "auto".</summary>
    public static CaptureCameraChoice Parse(string text)
    {
        // Only the first colon splits, so a target may contain more: "video:a:b.mp4" gives the
        // head "video" and the rest "a:b.mp4".
        int colon = text.IndexOf(':');
        string head = colon < 0 ? text : text[..colon], rest = colon < 0 ? "" : text[(colon + 1)..];
        // Heads match case-sensitively. A video or picture without a file falls through to Auto,
        // while a webcam without a device is kept with an empty Target.
        return head switch
        {
            "webcam" => new CaptureCameraChoice(CameraSourceKind.Webcam, rest),
            "simulated" => Simulated,
            "video" when rest.Length > 0 => new CaptureCameraChoice(CameraSourceKind.VideoFile, rest),
            "picture" when rest.Length > 0 => new CaptureCameraChoice(CameraSourceKind.StillPicture, rest),
            _ => Auto,
        };
    }

    /// <summary>
    /// Replaces the record's generated text because Save stores this result; changing a prefix here
    /// without Parse would turn kept choices into Auto.
    /// </summary>
    public override string ToString() => Kind switch
    {
        CameraSourceKind.Webcam => "webcam:" + Target,
        CameraSourceKind.Simulated => "simulated",
        CameraSourceKind.VideoFile => "video:" + Target,
        CameraSourceKind.StillPicture => "picture:" + Target,
        _ => "auto",
    };

    /// <summary>What the camera list shows for this choice.</summary>
    public string Label => Kind switch
    {
        CameraSourceKind.Webcam => "Webcam " + Path.GetFileName(Target),
        CameraSourceKind.Simulated => "Simulasi kain",
        CameraSourceKind.VideoFile => "Video: " + Path.GetFileName(Target),
        CameraSourceKind.StillPicture => "Foto: " + Path.GetFileName(Target),
        _ => "Kamera otomatis",
    };

    /// <summary>
    /// Target goes only into the field that matches Kind, leaving the others empty. Auto is passed
    /// on unresolved.
    /// </summary>
    public CameraSourceSettings ToSettings(int width, int height, int fps, Picture cloth) => new()
    {
        Kind = Kind,
        WebcamDevice = Kind == CameraSourceKind.Webcam ? Target : "",
        VideoFilePath = Kind == CameraSourceKind.VideoFile ? Target : "",
        StillPicturePath = Kind == CameraSourceKind.StillPicture ? Target : "",
        RequestedWidth = width, RequestedHeight = height, RequestedFps = fps,
        SimulatedPicture = cloth,
    };
}
