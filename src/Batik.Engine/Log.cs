using System.Collections.Concurrent;
using Batik.Engine.Logging;

namespace Batik.Engine;

/// <summary>
/// The engine's log with three levels. Lines go to the console, to a log file in the data folder once one is
/// set, and to subscribers (the headless host keeps them so tests can read what a scene logged).
/// Messages carry their own bracketed tag, e.g. "[LoginManager] ...". The file is rotated by size
/// (batik.log, batik.log.1, ... up to <see cref="KeptFiles"/> old ones), so a long session cannot fill the disk.
/// </summary>
public static class Log
{
    private static readonly object FileLock = new();
    private static StreamWriter? _file;
    private static string? _filePath;

    /// <summary>Size at which the log file is moved aside and a new one started.</summary>
    public static long RotateAtBytes { get; set; } = 5 * 1024 * 1024;

    /// <summary>How many moved-aside files are kept (batik.log.1 is the newest).</summary>
    public static int KeptFiles { get; set; } = 3;
    private static readonly ConcurrentQueue<LogEntry> Recent = new();

    public static event Action<LogEntry>? Written;

    /// <summary>Whether lines are echoed to the console (tests turn it off to keep output short).</summary>
    public static bool ConsoleEnabled { get; set; } = true;

    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Exception(string tag, Exception e) => Write(LogLevel.Error, $"{tag} {e.GetType().Name}: {e.Message}\n{e.StackTrace}");

    public static void Write(LogLevel level, string message)
    {
        var entry = new LogEntry(DateTime.Now, level, message);
        Recent.Enqueue(entry);
        while (Recent.Count > 2000 && Recent.TryDequeue(out _)) { }
        if (ConsoleEnabled)
        {
            var w = level == LogLevel.Info ? Console.Out : Console.Error;
            w.WriteLine(Format(entry));
        }
        lock (FileLock)
        {
            if (_file != null)
            {
                try
                {
                    _file.WriteLine(Format(entry));
                    _file.Flush();
                    if (_file.BaseStream.Length >= RotateAtBytes) Rotate();
                }
                catch (IOException) { /* a full disk must not stop the game */ }
            }
        }
        Written?.Invoke(entry);
    }

    /// <summary>The last lines written (at most 2000), oldest first.</summary>
    public static IReadOnlyList<LogEntry> RecentEntries => Recent.ToArray();

    /// <summary>
    /// Sends lines to a log file as well (appended). A file that cannot be opened (a folder in its place, no rights)
    /// is reported on standard error and the game goes on logging to the console only.
    /// </summary>
    public static bool OpenFile(string path)
    {
        lock (FileLock)
        {
            _file?.Dispose();
            _file = null;
            _filePath = Path.GetFullPath(path);
            if (TryOpen(out var reason)) return true;
            _filePath = null;
            Console.Error.WriteLine($"[Log] Cannot open the log file {path}: {reason}. Logging to the console only.");
            return false;
        }
    }

    private static bool TryOpen(out string reason)
    {
        reason = "";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(_filePath!)!);
            _file = new StreamWriter(new FileStream(_filePath!, FileMode.Append, FileAccess.Write, FileShare.ReadWrite));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Security.SecurityException)
        {
            reason = e.Message;
            return false;
        }
    }

    /// <summary>batik.log becomes batik.log.1, the older ones move up one, the oldest beyond the kept count goes.</summary>
    private static void Rotate()
    {
        _file!.Dispose();
        _file = null;
        var path = _filePath!;
        File.Delete($"{path}.{KeptFiles}");
        for (int i = KeptFiles - 1; i >= 1; i--)
            if (File.Exists($"{path}.{i}")) File.Move($"{path}.{i}", $"{path}.{i + 1}");
        if (KeptFiles > 0) File.Move(path, $"{path}.1");
        else File.Delete(path);
        if (!TryOpen(out var reason)) Console.Error.WriteLine($"[Log] Cannot start a new log file {path}: {reason}");
    }

    public static void CloseFile()
    {
        lock (FileLock) { _file?.Dispose(); _file = null; _filePath = null; }
    }

    private static string Format(LogEntry e)
    {
        string level = e.Level switch { LogLevel.Warning => "WARN ", LogLevel.Error => "ERROR", _ => "INFO " };
        return string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{e.Time:HH:mm:ss.fff} {level} {e.Message}");
    }
}
