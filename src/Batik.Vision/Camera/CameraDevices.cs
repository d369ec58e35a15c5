/*
 * Finds cameras by scanning the device folder for nodes named "video" plus a number, and reads
 * each one's readable name from sysfs. No device is opened, so a listed node may still fail to
 * deliver frames.
 */
using System.Text.RegularExpressions;

namespace Batik.Vision.Camera;

/// <summary>Lists the V4L2 video devices of the machine (/dev/video*).</summary>
public static partial class CameraDevices
{
    public static IReadOnlyList<CameraDeviceInfo> List(string deviceFolder = "/dev")
    {
        if (!Directory.Exists(deviceFolder)) return [];
        var result = new List<CameraDeviceInfo>();
        foreach (var path in Directory.EnumerateFileSystemEntries(deviceFolder, "video*"))
        {
            var m = VideoNode().Match(Path.GetFileName(path));
            if (!m.Success) continue;
            // Falls back to the node name, such as "video0", when sysfs offers none.
            result.Add(new CameraDeviceInfo(ReadName(m.Groups[1].Value) ?? Path.GetFileName(path), path, IsFrontFacing: false));
        }
        // Sorts by number because text order would put video10 before video2.
        result.Sort((a, b) => IndexOf(a.Path).CompareTo(IndexOf(b.Path)));
        return result;
    }

    /// <summary>The number in "/dev/videoN", or -1.</summary>
    public static int IndexOf(string devicePath)
    {
        var m = VideoNode().Match(Path.GetFileName(devicePath));
        return m.Success ? int.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture) : -1;
    }

    private static string? ReadName(string index)
    {
        // A device can vanish between the check and the read, so a failed read counts as having no
        // name instead of ending the whole listing.
        try
        {
            var file = $"/sys/class/video4linux/video{index}/name";
            return File.Exists(file) ? File.ReadAllText(file).Trim() : null;
        }
        catch (IOException) { return null; }
        catch (UnauthorizedAccessException) { return null; }
    }

    [GeneratedRegex(@"^video(\d+)$")]
    private static partial Regex VideoNode();
}
