using System.Collections.Concurrent;
using Batik.Engine.Logging;

namespace Batik.Engine;

/// <summary>
/// The engine's log with three levels. Lines go to the console, to a log file in the data folder once one is
/// set, and to subscribers (the headless host keeps them so tests can read what a scene logged).
/// Messages carry their own bracketed tag, e.g. "[LoginManager] ...".
/// </summary>
public static class Log
{
    private static readonly object FileLock = new();
    private static StreamWriter? _file;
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
                try { _file.WriteLine(Format(entry)); _file.Flush(); }
                catch (IOException) { /* a full disk must not stop the game */ }
            }
        }
        Written?.Invoke(entry);
    }

    /// <summary>The last lines written (at most 2000), oldest first.</summary>
    public static IReadOnlyList<LogEntry> RecentEntries => Recent.ToArray();

    /// <summary>Sends lines to a log file as well (appended).</summary>
    public static void OpenFile(string path)
    {
        lock (FileLock)
        {
            _file?.Dispose();
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            _file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite));
        }
    }

    public static void CloseFile()
    {
        lock (FileLock) { _file?.Dispose(); _file = null; }
    }

    private static string Format(LogEntry e)
    {
        string level = e.Level switch { LogLevel.Warning => "WARN ", LogLevel.Error => "ERROR", _ => "INFO " };
        return string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{e.Time:HH:mm:ss.fff} {level} {e.Message}");
    }
}
