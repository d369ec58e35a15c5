using System.Globalization;
using Batik.Vision.Camera;

namespace Batik.App.CameraSetup;

/// <summary>
/// Which picture the camera scenes look at: a webcam (the first that opens, or number N), a video file, a still
/// photo, or the simulated cloth. Written as "webcam", "webcam:N", "video:FILE", "picture:FILE" or "simulated", the
/// form of the desktop program's --camera and of the stored <see cref="CameraSetting"/>.
/// </summary>
public sealed record CameraChoice(CameraSourceKind Kind, int WebcamIndex = -1, string FilePath = "")
{
    public const string Usage = "webcam[:N]|video:FILE|picture:FILE|simulated";

    /// <summary>No choice made: the first webcam that opens, else the simulated cloth.</summary>
    public static readonly CameraChoice FirstWebcam = new(CameraSourceKind.Webcam);
    public static readonly CameraChoice Simulated = new(CameraSourceKind.Simulated);

    public static CameraChoice Webcam(int index) => new(CameraSourceKind.Webcam, index);
    public static CameraChoice Video(string path) => new(CameraSourceKind.VideoFile, FilePath: path);
    public static CameraChoice Picture(string path) => new(CameraSourceKind.StillPicture, FilePath: path);

    /// <summary>Reads the written form; an unknown or incomplete one is an <see cref="ArgumentException"/> naming the forms.</summary>
    public static CameraChoice Parse(string text)
    {
        var (head, rest) = Split(text.Trim());
        switch (head)
        {
            case "simulated" when rest == null: return Simulated;
            case "webcam" when rest == null: return FirstWebcam;
            case "webcam" when int.TryParse(rest, NumberStyles.None, CultureInfo.InvariantCulture, out var n): return Webcam(n);
            case "video" when !string.IsNullOrWhiteSpace(rest): return Video(Path.GetFullPath(rest));
            case "picture" when !string.IsNullOrWhiteSpace(rest): return Picture(Path.GetFullPath(rest));
            default: throw new ArgumentException($"--camera needs {Usage}, not '{text}'");
        }
    }

    /// <summary>The written form, or null when the text is none.</summary>
    public static CameraChoice? TryParse(string? text)
    {
        if (string.IsNullOrWhiteSpace(text)) return null;
        try { return Parse(text); }
        catch (ArgumentException) { return null; }
    }

    private static (string Head, string? Tail) Split(string text)
    {
        int colon = text.IndexOf(':');
        return colon < 0 ? (text.ToLowerInvariant(), null) : (text[..colon].ToLowerInvariant(), text[(colon + 1)..]);
    }

    public override string ToString() => Kind switch
    {
        CameraSourceKind.Webcam => WebcamIndex >= 0 ? "webcam:" + WebcamIndex.ToString(CultureInfo.InvariantCulture) : "webcam",
        CameraSourceKind.VideoFile => "video:" + FilePath,
        CameraSourceKind.StillPicture => "picture:" + FilePath,
        _ => "simulated",
    };

    /// <summary>How the drop-down names it.</summary>
    public string Label => Kind switch
    {
        CameraSourceKind.Webcam => "Webcam " + Math.Max(0, WebcamIndex).ToString(CultureInfo.InvariantCulture),
        CameraSourceKind.VideoFile => "Video: " + Path.GetFileName(FilePath),
        CameraSourceKind.StillPicture => "Foto: " + Path.GetFileName(FilePath),
        _ => "Simulasi",
    };
}
