using System.Text;

namespace Batik.Engine.Settings;

/// <summary>Replaces a file in one step: write a temporary sibling, flush it to disk, rename it over the target.</summary>
public static class AtomicFile
{
    /// <summary>How old a temporary sibling must be before it counts as left behind by a write that never finished.</summary>
    public static readonly TimeSpan StaleAfter = TimeSpan.FromMinutes(1);

    public static void WriteAllText(string path, string text) => WriteAllBytes(path, Encoding.UTF8.GetBytes(text));

    public static void WriteAllBytes(string path, ReadOnlySpan<byte> data, UnixFileMode? mode = null)
    {
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        var temp = full + "." + Guid.NewGuid().ToString("N")[..8] + ".tmp";
        try
        {
            var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
            if (mode.HasValue && !OperatingSystem.IsWindows()) options.UnixCreateMode = mode.Value;
            using (var fs = new FileStream(temp, options))
            {
                fs.Write(data);
                fs.Flush(flushToDisk: true);
            }
            File.Move(temp, full, overwrite: true);
        }
        finally
        {
            if (File.Exists(temp)) File.Delete(temp);
        }
    }

    /// <summary>
    /// Deletes the temporary siblings of <paramref name="path"/> that a killed process left behind (a write cut off
    /// before its rename never reaches its finally block). Only old ones go: a young one may be another writer's.
    /// </summary>
    public static int RemoveStaleTemporaries(string path) => RemoveStale(Path.GetDirectoryName(Path.GetFullPath(path))!, Path.GetFileName(path) + ".*.tmp");

    /// <summary>Deletes the files of <paramref name="folder"/> matching <paramref name="pattern"/> older than <see cref="StaleAfter"/>.</summary>
    public static int RemoveStale(string folder, string pattern)
    {
        if (!Directory.Exists(folder)) return 0;
        int removed = 0;
        var cutoff = DateTime.UtcNow - StaleAfter;
        foreach (var file in Directory.EnumerateFiles(folder, pattern))
        {
            try
            {
                if (File.GetLastWriteTimeUtc(file) > cutoff) continue;
                File.Delete(file);
                removed++;
            }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
        return removed;
    }
}
