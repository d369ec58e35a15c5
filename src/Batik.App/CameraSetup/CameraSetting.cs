using Batik.Engine.Settings;
using Batik.Vision.Camera;

namespace Batik.App.CameraSetup;

/// <summary>
/// The one camera choice of the app: every camera scene opens what the player last chose in any of them (or what
/// this run's --camera names), so a webcam, a file or the simulated cloth picked once is picked everywhere.
/// </summary>
public static class CameraSetting
{
    public const string SettingKey = "Camera.Choice";

    /// <summary>Where earlier versions kept a separate choice per scene; read once into <see cref="SettingKey"/>.</summary>
    public const string OldScanKey = "ARScan.Camera", OldCaptureKey = "UploadAndScan.Camera";

    /// <summary>This run's camera from the desktop program's --camera; null leaves it to the stored choice.</summary>
    public static CameraChoice? CommandLine { get; set; }

    /// <summary>Where webcams are looked for (/dev/video*); tests point it elsewhere.</summary>
    public static string DeviceFolder { get; set; } = "/dev";

    public static IReadOnlyList<CameraDeviceInfo> Webcams() => CameraDevices.List(DeviceFolder);

    /// <summary>What the player asked for: this run's command line, else the stored choice, else the first webcam that opens.</summary>
    public static CameraChoice Wanted() => CommandLine ?? Stored() ?? CameraChoice.FirstWebcam;

    public static CameraChoice? Stored()
    {
        CarryOverOldChoice();
        return CameraChoice.TryParse(StoredSettings.GetString(SettingKey));
    }

    /// <summary>Keeps the player's choice for every camera scene; it outranks the command line for the rest of the run.</summary>
    public static void Keep(CameraChoice choice)
    {
        StoredSettings.SetString(SettingKey, choice.ToString());
        StoredSettings.SaveIfChanged();
        CommandLine = null;
    }

    public static void Reset()
    {
        CommandLine = null;
        DeviceFolder = "/dev";
    }

    private static void CarryOverOldChoice()
    {
        if (!StoredSettings.HasKey(OldScanKey) && !StoredSettings.HasKey(OldCaptureKey)) return;
        // The scan's form already is the shared one; the capture scene's is read in its own terms.
        var old = CameraChoice.TryParse(StoredSettings.GetString(OldScanKey)) ?? FromCaptureForm(StoredSettings.GetString(OldCaptureKey));
        if (old != null && !StoredSettings.HasKey(SettingKey)) StoredSettings.SetString(SettingKey, old.ToString());
        StoredSettings.DeleteKey(OldScanKey);
        StoredSettings.DeleteKey(OldCaptureKey);
        StoredSettings.SaveIfChanged();
    }

    /// <summary>The capture scene's old text: "auto", "webcam:DEVICE", "simulated", "video:FILE" or "picture:FILE".</summary>
    public static CameraChoice? FromCaptureForm(string text)
    {
        if (text == "auto") return CameraChoice.FirstWebcam;
        if (!text.StartsWith("webcam:", StringComparison.Ordinal)) return CameraChoice.TryParse(text);
        int index = CameraDevices.IndexOf(text["webcam:".Length..]);
        return index >= 0 ? CameraChoice.Webcam(index) : CameraChoice.FirstWebcam;
    }
}
