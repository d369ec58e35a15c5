using System.Globalization;
using Batik.Engine.Settings;

namespace Batik.App.Scoring;

/// <summary>
/// Writes captured drawings into a folder. Names carry the local time to the second; a second capture within
/// the same second gets "_2", "_3", ... rather than replacing the first, and each file is written under a
/// temporary name and renamed, so a reader never sees half a picture.
/// </summary>
public static class CaptureFiles
{
    public static string SaveUnique(string folder, string prefix, DateTime localTime, byte[] png)
    {
        Directory.CreateDirectory(folder);
        // Temporaries of saves cut off by a crash; old ones are swept so they never pile up.
        AtomicFile.RemoveStale(folder, "*.png.*.tmp");
        string stem = prefix + localTime.ToString("yyyyMMdd_HHmmss", CultureInfo.InvariantCulture);
        string path = Path.Combine(folder, stem + ".png");
        for (int n = 2; File.Exists(path); n++) path = Path.Combine(folder, stem + "_" + n.ToString(CultureInfo.InvariantCulture) + ".png");
        AtomicFile.WriteAllBytes(path, png);
        return path;
    }
}
